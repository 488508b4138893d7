/*
 * The benchmark's floor: the same raylib library the game uses, driven from C with nothing else in the process.
 * It replays the draw lists the game recorded (the very same calls, textures, glyph atlases, layers and shaders, made
 * and freed when the game made and freed them), or holds a bare window. Built by the benchmark with the system's
 * compiler; the library is opened by path, so that it is the game's file and no other.
 *
 *   floor LIBRARY first-frame RECORDING LAUNCHED_TICKS   the recording's first frame, timed from the launch (UTC .NET ticks)
 *   floor LIBRARY replay RECORDING                       every frame uncapped; CPU per frame of each moment; peak memory
 *   floor LIBRARY still SECONDS PRESENTS MODE            a bare window (shown, minimised or hidden) at 60 frames a second,
 *                                                         cleared and presented PRESENTS times; CPU share of one core
 *   floor LIBRARY picture PATH FORMAT CONTRAST OUT       the bytes a picture is uploaded with (its chain in FORMAT, in
 *                                                         high contrast when CONTRAST is 1) into OUT, without a window
 * Window size from FLOOR_WIDTH and FLOOR_HEIGHT. Results go to standard output as "key value..." lines.
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <fcntl.h>
#include <math.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/mman.h>
#include <sys/stat.h>
#include <time.h>
#include <unistd.h>

typedef struct Vector2 { float x, y; } Vector2;
typedef struct Rectangle { float x, y, width, height; } Rectangle;
typedef struct Color { unsigned char r, g, b, a; } Color;
typedef struct Image { void *data; int width, height, mipmaps, format; } Image;
typedef struct Texture2D { unsigned int id; int width, height, mipmaps, format; } Texture2D;
typedef struct RenderTexture2D { unsigned int id; Texture2D texture; Texture2D depth; } RenderTexture2D;
typedef struct GlyphInfo { int value, offsetX, offsetY, advanceX; Image image; } GlyphInfo;
typedef struct Font { int baseSize, glyphCount, glyphPadding; Texture2D texture; Rectangle *recs; GlyphInfo *glyphs; } Font;
typedef struct Shader { unsigned int id; int *locs; } Shader;

#define FUNCS \
    X(void, SetTraceLogLevel, (int)) \
    X(void, SetConfigFlags, (unsigned int)) \
    X(void, InitWindow, (int, int, const char *)) \
    X(int, IsWindowReady, (void)) \
    X(void, CloseWindow, (void)) \
    X(void, MinimizeWindow, (void)) \
    X(void, SetWindowState, (unsigned int)) \
    X(int, IsWindowMinimized, (void)) \
    X(void, SetTargetFPS, (int)) \
    X(void, PollInputEvents, (void)) \
    X(void, SwapScreenBuffer, (void)) \
    X(void, BeginDrawing, (void)) \
    X(void, ClearBackground, (Color)) \
    X(void, BeginTextureMode, (RenderTexture2D)) \
    X(void, EndTextureMode, (void)) \
    X(void, BeginBlendMode, (int)) \
    X(void, EndBlendMode, (void)) \
    X(void, BeginShaderMode, (Shader)) \
    X(void, EndShaderMode, (void)) \
    X(void, BeginScissorMode, (int, int, int, int)) \
    X(void, EndScissorMode, (void)) \
    X(void, DrawTexturePro, (Texture2D, Rectangle, Rectangle, Vector2, float, Color)) \
    X(void, DrawRectangleRec, (Rectangle, Color)) \
    X(void, DrawRectangleLinesEx, (Rectangle, float, Color)) \
    X(void, DrawRectangleRounded, (Rectangle, float, int, Color)) \
    X(void, DrawRectangleRoundedLinesEx, (Rectangle, float, int, float, Color)) \
    X(void, DrawTriangle, (Vector2, Vector2, Vector2, Color)) \
    X(Shader, LoadShaderFromMemory, (const char *, const char *)) \
    X(void, UnloadShader, (Shader)) \
    X(void, SetShaderValue, (Shader, int, const void *, int)) \
    X(Image, LoadImage, (const char *)) \
    X(void, ImageFormat, (Image *, int)) \
    X(void, ImageMipmaps, (Image *)) \
    X(void, UnloadImage, (Image)) \
    X(Texture2D, LoadTextureFromImage, (Image)) \
    X(void, UnloadTexture, (Texture2D)) \
    X(void, SetTextureFilter, (Texture2D, int)) \
    X(void, SetTextureWrap, (Texture2D, int)) \
    X(Font, LoadFontFromMemory, (const char *, const unsigned char *, int, int, const int *, int)) \
    X(void, UnloadFont, (Font)) \
    X(void *, MemAlloc, (unsigned int)) \
    X(void, MemFree, (void *)) \
    X(void, rlDrawRenderBatchActive, (void)) \
    X(void, rlLoadIdentity, (void)) \
    X(void, rlScalef, (float, float, float)) \
    X(void, rlSetBlendFactorsSeparate, (int, int, int, int, int, int)) \
    X(void, rlBindFramebuffer, (unsigned int, unsigned int)) \
    X(void, rlBlitFramebuffer, (int, int, int, int, int, int, int, int, int)) \
    X(unsigned int, rlLoadFramebuffer, (void)) \
    X(void, rlEnableFramebuffer, (unsigned int)) \
    X(void, rlDisableFramebuffer, (void)) \
    X(unsigned int, rlLoadTexture, (const void *, int, int, int, int)) \
    X(void, rlFramebufferAttach, (unsigned int, unsigned int, int, int, int)) \
    X(void, rlUnloadFramebuffer, (unsigned int)) \
    X(void, rlUnloadTexture, (unsigned int))

#define X(ret, name, args) static ret(*name) args;
FUNCS
#undef X

enum { GREY = 1, GREY_ALPHA = 2, RGB = 4, RGBA = 7 };

/* One recorded call, laid out as the game's DrawCommand (packed to four bytes, 80 in all). */
#pragma pack(push, 4)
typedef struct Command {
    int kind;
    Texture2D texture;
    Rectangle src, dst;
    Color tint;
    float a, b;
    int c;
    int64_t locs;
} Command;
#pragma pack(pop)
_Static_assert(sizeof(Command) == 80, "the game's draw command is 80 bytes");

enum {
    K_TEXTURE = 1, K_RECT, K_RECT_LINES, K_ROUNDED, K_ROUNDED_LINES, K_TRIANGLE, K_CLEAR, K_BEGIN_WINDOW,
    K_BEGIN_LAYER, K_END_LAYER, K_BEGIN_BLEND, K_BEGIN_BLEND_SEPARATE, K_END_BLEND, K_BEGIN_SHADER, K_END_SHADER,
    K_UNIFORM, K_MARK, K_BEGIN_CLIP, K_END_CLIP, K_COPY,
};

static void die(const char *what, const char *detail)
{
    fprintf(stderr, "floor: %s %s\n", what, detail ? detail : "");
    exit(1);
}

static int64_t clock_ns(clockid_t id)
{
    struct timespec t;
    clock_gettime(id, &t);
    return (int64_t)t.tv_sec * 1000000000 + t.tv_nsec;
}

static long status_kb(const char *field)
{
    FILE *f = fopen("/proc/self/status", "r");
    char line[256];
    long kb = -1;
    size_t n = strlen(field);
    while (f && fgets(line, sizeof line, f))
        if (strncmp(line, field, n) == 0)
            kb = atol(line + n);
    if (f)
        fclose(f);
    return kb;
}

/* ---- what the game's lists name: game ids to the floor's own ---- */

typedef struct { unsigned int game; Texture2D mine; int isFont; Font font; } TextureEntry;
typedef struct { unsigned int gameFbo; unsigned int gameTexture; RenderTexture2D mine; } LayerEntry;
typedef struct { unsigned int game; Shader mine; } ShaderEntry;
typedef struct { char *path; const unsigned char *data; int length; } FontFile;

static TextureEntry textures[4096];
static int textureCount;
static LayerEntry layers[64];
static int layerCount;
static ShaderEntry shaders[64];
static int shaderCount;
static FontFile fontFiles[16];
static int fontFileCount;
static long unmapped;

static TextureEntry *find_texture(unsigned int game)
{
    for (int i = textureCount - 1; i >= 0; i--)
        if (textures[i].game == game)
            return &textures[i];
    return NULL;
}

static void free_layer(int i)
{
    rlUnloadFramebuffer(layers[i].mine.id);
    rlUnloadTexture(layers[i].mine.texture.id);
    layers[i] = layers[--layerCount];
}

static void add_texture(unsigned int game, Texture2D mine, int isFont, Font font)
{
    /* The game's name of a layer it has freed, given now to a picture or an atlas: the floor frees its layer too. */
    for (int i = 0; i < layerCount; i++)
        if (layers[i].gameTexture == game) {
            free_layer(i);
            break;
        }
    if (textureCount == (int)(sizeof textures / sizeof textures[0]))
        die("too many textures", NULL);
    textures[textureCount++] = (TextureEntry){ game, mine, isFont, font };
}

static void drop_texture(unsigned int game)
{
    for (int i = 0; i < textureCount; i++)
        if (textures[i].game == game) {
            if (textures[i].isFont)
                UnloadFont(textures[i].font);
            else
                UnloadTexture(textures[i].mine);
            textures[i] = textures[--textureCount];
            return;
        }
}

/* A window-sized layer as the game makes its own: a colour texture and no depth. */
static RenderTexture2D make_layer(int width, int height)
{
    RenderTexture2D r = { 0 };
    r.id = rlLoadFramebuffer();
    rlEnableFramebuffer(r.id);
    r.texture = (Texture2D){ rlLoadTexture(NULL, width, height, RGBA, 1), width, height, 1, RGBA };
    rlFramebufferAttach(r.id, r.texture.id, 0 /* colour 0 */, 100 /* 2D texture */, 0);
    rlDisableFramebuffer();
    SetTextureFilter(r.texture, 1 /* bilinear */);
    return r;
}

/* The layer a BeginLayer names, made the first time it is named (or named with another size). */
static LayerEntry *layer_for(const Command *c)
{
    /* One first seen drawn from, named by its texture. */
    for (int i = 0; i < layerCount; i++)
        if (layers[i].gameFbo == 0 && layers[i].gameTexture == c->texture.id)
            layers[i].gameFbo = (unsigned int)c->c;
    for (int i = 0; i < layerCount; i++)
        if (layers[i].gameFbo == (unsigned int)c->c) {
            if (layers[i].gameTexture != c->texture.id || layers[i].mine.texture.width != c->texture.width
                || layers[i].mine.texture.height != c->texture.height) {
                /* The game made a new layer under a freed one's name: so does the floor. */
                rlUnloadFramebuffer(layers[i].mine.id);
                rlUnloadTexture(layers[i].mine.texture.id);
                layers[i].gameTexture = c->texture.id;
                layers[i].mine = make_layer(c->texture.width, c->texture.height);
            }
            return &layers[i];
        }
    if (layerCount == (int)(sizeof layers / sizeof layers[0]))
        die("too many layers", NULL);
    layers[layerCount] = (LayerEntry){ (unsigned int)c->c, c->texture.id, make_layer(c->texture.width, c->texture.height) };
    return &layers[layerCount++];
}

static void tell_unmapped(const char *what, const Command *c)
{
    if (unmapped++ < 5)
        fprintf(stderr, "floor: %s names what the recording never made: kind %d, id %u (%dx%d, %d levels, format %d), c %d\n",
                what, c->kind, c->texture.id, c->texture.width, c->texture.height, c->texture.mipmaps, c->texture.format, c->c);
}

static int texture_for(const Command *c, Texture2D *out)
{
    TextureEntry *t = find_texture(c->texture.id);
    if (t) {
        *out = t->mine;
        return 1;
    }
    for (int i = 0; i < layerCount; i++)
        if (layers[i].gameTexture == c->texture.id) {
            *out = layers[i].mine.texture;
            return 1;
        }
    /* A layer drawn before anything was drawn into it (a blurred ground not yet taken): as the game's, a fresh
       layer. Pictures and glyph atlases always come with their record, and have levels or another format. */
    if (c->texture.mipmaps == 1 && c->texture.format == RGBA && layerCount < (int)(sizeof layers / sizeof layers[0])) {
        layers[layerCount] = (LayerEntry){ 0, c->texture.id, make_layer(c->texture.width, c->texture.height) };
        *out = layers[layerCount++].mine.texture;
        return 1;
    }
    tell_unmapped("a picture", c);
    return 0;
}

static Shader *shader_for(const Command *c)
{
    for (int i = 0; i < shaderCount; i++)
        if (shaders[i].game == (unsigned int)c->c)
            return &shaders[i].mine;
    tell_unmapped("a shader", c);
    return NULL;
}

static LayerEntry *layer_by_fbo(const Command *c)
{
    for (int i = 0; i < layerCount; i++)
        if (layers[i].gameFbo == (unsigned int)c->c)
            return &layers[i];
    tell_unmapped("a copy", c);
    return NULL;
}

/* The picture as the game's cache loads it: the chain made in full colour, then packed to the game's format. */
static long chain_pixels(Image image)
{
    long pixels = 0;
    int w = image.width, h = image.height;
    for (int level = 0; level < (image.mipmaps > 0 ? image.mipmaps : 1); level++) {
        pixels += (long)w * h;
        w = w / 2 > 0 ? w / 2 : 1;
        h = h / 2 > 0 ? h / 2 : 1;
    }
    return pixels;
}

/*
 * A paper in high contrast, as the game makes it: grain, speckle and streaks lighter than PAPER_ABOVE turn white, ink
 * darker than INK_BELOW black, and the grey between stays where it fills an area and turns white where it is a speck
 * (more than SPECK_SHARE of its 5 x 5 square is paper). The same single-precision sums, so the same bytes.
 */
#define INK_BELOW 0.25f
#define PAPER_ABOVE 0.55f
#define SPECK_SHARE 0.6f

static void paper_contrast(Image *image)
{
    ImageFormat(image, RGBA);
    unsigned char *rgba = image->data;
    int w = image->width, h = image->height;
    float *grey = malloc((size_t)w * h * sizeof *grey);
    if (!grey)
        die("out of memory", NULL);
    for (long i = 0; i < (long)w * h; i++)
        grey[i] = (0.299f * rgba[4 * i] + 0.587f * rgba[4 * i + 1] + 0.114f * rgba[4 * i + 2]) / 255.0f;
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++) {
            float g = grey[(long)y * w + x];
            unsigned char v;
            if (g >= PAPER_ABOVE)
                v = 255;
            else if (g <= INK_BELOW)
                v = 0;
            else {
                int paper = 0, all = 0;
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++) {
                        int nx = x + dx, ny = y + dy;
                        if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= w || ny >= h)
                            continue;
                        all++;
                        if (grey[(long)ny * w + nx] >= PAPER_ABOVE)
                            paper++;
                    }
                float share = all == 0 ? 0.0f : (float)paper / (float)all;
                v = share > SPECK_SHARE ? 255 : (unsigned char)rintf(g * 255.0f);
            }
            long i = 4 * ((long)y * w + x);
            rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
        }
    free(grey);
}

/* The picture as the game uploads it: its mipmap chain made from the colours as decoded, packed into FORMAT. */
static Image make_picture(const char *path, int format, int contrast)
{
    Image image = LoadImage(path);
    if (!image.data)
        die("cannot read picture", path);
    if (contrast)
        paper_contrast(&image);
    if (image.format == GREY)
        ImageFormat(&image, RGB);
    else if (image.format == GREY_ALPHA)
        ImageFormat(&image, RGBA);
    ImageMipmaps(&image);
    int from = image.format == RGB ? 3 : image.format == RGBA ? 4 : 0;
    int to = format == GREY ? 1 : format == GREY_ALPHA ? 2 : format == RGB ? 3 : format == RGBA ? 4 : 0;
    if (from && to && to < from) {
        long pixels = chain_pixels(image);
        unsigned char *s = image.data, *d = MemAlloc((unsigned int)(pixels * to));
        for (long i = 0; i < pixels; i++) {
            d[i * to] = s[i * from];
            if (to == 2)
                d[i * 2 + 1] = s[i * from + 3];
            else if (to == 3) {
                d[i * 3 + 1] = s[i * from + 1];
                d[i * 3 + 2] = s[i * from + 2];
            }
        }
        MemFree(image.data);
        image.data = d;
        image.format = format;
    }
    return image;
}

static Texture2D load_picture(const char *path, int format, int contrast)
{
    Image image = make_picture(path, format, contrast);
    Texture2D t = LoadTextureFromImage(image);
    SetTextureFilter(t, 2 /* trilinear */);
    SetTextureWrap(t, 1 /* clamp */);
    UnloadImage(image);
    return t;
}

/* Fonts are mapped, as the game maps them, so that only the outlines drawn are ever read. */
static FontFile *font_file(const char *path)
{
    for (int i = 0; i < fontFileCount; i++)
        if (strcmp(fontFiles[i].path, path) == 0)
            return &fontFiles[i];
    int fd = open(path, O_RDONLY);
    struct stat st;
    if (fd < 0 || fstat(fd, &st) != 0)
        die("cannot open font", path);
    void *data = mmap(NULL, (size_t)st.st_size, PROT_READ, MAP_PRIVATE, fd, 0);
    close(fd);
    if (data == MAP_FAILED || fontFileCount == (int)(sizeof fontFiles / sizeof fontFiles[0]))
        die("cannot map font", path);
    fontFiles[fontFileCount] = (FontFile){ strdup(path), data, (int)st.st_size };
    return &fontFiles[fontFileCount++];
}

/* ---- the recording ---- */

/* Read as a stream into a buffer of one frame: mapped whole, its pages would count in the floor's own memory. */
static FILE *rec;
static Command *frameList;
static size_t frameCapacity;

static void read_exactly(void *into, size_t n)
{
    if (n && fread(into, 1, n, rec) != n)
        die("recording ends early", NULL);
}

static int32_t i32(void)
{
    int32_t v;
    read_exactly(&v, 4);
    return v;
}

static const char *text(int32_t length, char *buffer, size_t size)
{
    if (length < 0 || (size_t)length >= size)
        die("name too long", NULL);
    read_exactly(buffer, (size_t)length);
    buffer[length] = 0;
    return buffer;
}

static void open_recording(const char *path)
{
    rec = fopen(path, "rb");
    if (!rec)
        die("cannot open recording", path);
}

static void uniform(Shader s, int location, int type, const float *v)
{
    SetShaderValue(s, location, v, type);
}

/* The game's replay of one list, call for call. */
static void replay(const Command *list, int count)
{
    for (int i = 0; i < count; i++) {
        const Command *c = &list[i];
        Texture2D t;
        switch (c->kind) {
        case K_TEXTURE:
            if (texture_for(c, &t))
                DrawTexturePro(t, c->src, c->dst, (Vector2){ 0, 0 }, 0, c->tint);
            break;
        case K_RECT: DrawRectangleRec(c->dst, c->tint); break;
        case K_RECT_LINES: DrawRectangleLinesEx(c->dst, c->a, c->tint); break;
        case K_ROUNDED: DrawRectangleRounded(c->dst, c->a, c->c, c->tint); break;
        case K_ROUNDED_LINES: DrawRectangleRoundedLinesEx(c->dst, c->a, c->c, c->b, c->tint); break;
        case K_TRIANGLE:
            DrawTriangle((Vector2){ c->src.x, c->src.y }, (Vector2){ c->src.width, c->src.height }, (Vector2){ c->dst.x, c->dst.y }, c->tint);
            break;
        case K_CLEAR: ClearBackground(c->tint); break;
        case K_BEGIN_WINDOW:
            BeginDrawing();
            rlLoadIdentity();
            if (c->a != 1)
                rlScalef(1 / c->a, 1 / c->a, 1);
            break;
        case K_BEGIN_LAYER: BeginTextureMode(layer_for(c)->mine); break;
        case K_END_LAYER: EndTextureMode(); break;
        case K_BEGIN_BLEND: BeginBlendMode(c->c); break;
        case K_BEGIN_BLEND_SEPARATE:
            rlSetBlendFactorsSeparate((int)c->src.x, (int)c->src.y, (int)c->src.width, (int)c->src.height, (int)c->dst.x, (int)c->dst.y);
            BeginBlendMode(7 /* custom separate */);
            break;
        case K_END_BLEND: EndBlendMode(); break;
        case K_BEGIN_SHADER: {
            Shader *s = shader_for(c);
            if (s)
                BeginShaderMode(*s);
            break;
        }
        case K_END_SHADER: EndShaderMode(); break;
        case K_UNIFORM: {
            Shader *s = shader_for(c);
            float v[4] = { c->src.x, c->src.y, c->src.width, c->src.height };
            if (s)
                uniform(*s, (int)c->a, (int)c->b, v);
            break;
        }
        case K_BEGIN_CLIP: BeginScissorMode((int)c->dst.x, (int)c->dst.y, (int)c->dst.width, (int)c->dst.height); break;
        case K_END_CLIP: EndScissorMode(); break;
        case K_COPY: {
            LayerEntry *l = layer_by_fbo(c);
            if (!l)
                break;
            rlDrawRenderBatchActive();
            rlBindFramebuffer(0x8CA8, l->mine.id);
            rlBindFramebuffer(0x8CA9, 0);
            rlBlitFramebuffer(0, 0, c->texture.width, c->texture.height, 0, 0, c->texture.width, c->texture.height, 0x4000);
            rlBindFramebuffer(0x8D40, 0);
            break;
        }
        default: break;
        }
    }
}

static void present(void)
{
    rlDrawRenderBatchActive();
    SwapScreenBuffer();
}

/* Reads the next record; returns its tag and, for a frame, its moment and list. 0 at the end. */
static int next_record(int *moment, const Command **list, int *count)
{
    int tag = fgetc(rec);
    if (tag == EOF)
        return 0;
    char path[4096];
    switch (tag) {
    case 'P': {
        unsigned int id = (unsigned int)i32();
        int format = i32();
        int contrast = i32();
        const char *p = text(i32(), path, sizeof path);
        add_texture(id, load_picture(p, format, contrast), 0, (Font){ 0 });
        break;
    }
    case 'F': {
        unsigned int id = (unsigned int)i32();
        int size = i32();
        FontFile *file = font_file(text(i32(), path, sizeof path));
        int n = i32();
        int *codepoints = malloc((size_t)(n > 0 ? n : 1) * 4);
        read_exactly(codepoints, (size_t)n * 4);
        Font font = LoadFontFromMemory(".ttf", file->data, file->length, size, codepoints, n);
        free(codepoints);
        SetTextureFilter(font.texture, 1 /* bilinear */);
        add_texture(id, font.texture, 1, font);
        break;
    }
    case 'S': {
        unsigned int id = (unsigned int)i32();
        int32_t length = i32();
        char *source = malloc((size_t)length + 1);
        read_exactly(source, (size_t)length);
        source[length] = 0;
        if (shaderCount == (int)(sizeof shaders / sizeof shaders[0]))
            die("too many shaders", NULL);
        shaders[shaderCount++] = (ShaderEntry){ id, LoadShaderFromMemory(NULL, source) };
        free(source);
        break;
    }
    case 'T': drop_texture((unsigned int)i32()); break;
    case 'X': {
        unsigned int id = (unsigned int)i32();
        for (int i = 0; i < shaderCount; i++)
            if (shaders[i].game == id) {
                UnloadShader(shaders[i].mine);
                shaders[i] = shaders[--shaderCount];
                break;
            }
        break;
    }
    case 'D': {
        *moment = i32();
        *count = i32();
        if ((size_t)*count > frameCapacity) {
            frameCapacity = (size_t)*count * 2;
            frameList = realloc(frameList, frameCapacity * sizeof(Command));
        }
        read_exactly(frameList, (size_t)*count * sizeof(Command));
        *list = frameList;
        break;
    }
    case 'R': *moment = i32(); break; /* the list before, again */
    default: die("unknown record", NULL);
    }
    return tag;
}

static int compare(const void *a, const void *b)
{
    int64_t x = *(const int64_t *)a, y = *(const int64_t *)b;
    return x < y ? -1 : x > y;
}

static void open_window(unsigned int flags)
{
    const char *w = getenv("FLOOR_WIDTH"), *h = getenv("FLOOR_HEIGHT");
    SetTraceLogLevel(5 /* errors only */);
    /* As the game's window: resizable, high-density aware, running while minimised. */
    SetConfigFlags(0x4 | 0x2000 | 0x100 | flags);
    InitWindow(w ? atoi(w) : 640, h ? atoi(h) : 1080, "Quorvel floor");
    if (!IsWindowReady())
        die("no window", NULL);
    SetTargetFPS(0);
}

int main(int argc, char **argv)
{
    if (argc < 3)
        die("usage: floor LIBRARY first-frame|replay|still|picture ...", NULL);
    void *lib = dlopen(argv[1], RTLD_NOW | RTLD_LOCAL);
    if (!lib)
        die("cannot open", dlerror());
#define X(ret, name, args) if (!(name = (ret(*) args)dlsym(lib, #name))) die("the library lacks", #name);
    FUNCS
#undef X
    const char *mode = argv[2];

    if (strcmp(mode, "first-frame") == 0 && argc == 5) {
        open_recording(argv[3]);
        open_window(0);
        int moment = -1, count = 0, tag;
        const Command *list = NULL;
        while ((tag = next_record(&moment, &list, &count)) && tag != 'D')
            ;
        if (tag != 'D')
            die("no frame in the recording", NULL);
        replay(list, count);
        present();
        PollInputEvents();
        /* .NET ticks (100 ns since the year 1) of now, against the launch's. */
        int64_t now = clock_ns(CLOCK_REALTIME);
        int64_t ticks = now / 100 + 621355968000000000LL;
        printf("first-frame-ms %.3f\n", (ticks - atoll(argv[4])) / 10000.0);
        printf("peak-kb %ld\nunmapped %ld\n", status_kb("VmHWM:"), unmapped);
        CloseWindow();
        return 0;
    }

    if (strcmp(mode, "replay") == 0 && argc == 4) {
        open_recording(argv[3]);
        open_window(0);
        enum { MOMENTS = 16, MAX_FRAMES = 4096 };
        static int64_t cpu[MOMENTS][MAX_FRAMES];
        static int frames[MOMENTS];
        int moment = -1, count = 0, tag;
        long drawn = 0;
        const Command *list = NULL;
        while ((tag = next_record(&moment, &list, &count))) {
            if (tag != 'D' && tag != 'R')
                continue;
            int64_t start = clock_ns(CLOCK_PROCESS_CPUTIME_ID);
            replay(list, count);
            present();
            int64_t spent = clock_ns(CLOCK_PROCESS_CPUTIME_ID) - start;
            PollInputEvents();
            drawn++;
            if (moment >= 0 && moment < MOMENTS && frames[moment] < MAX_FRAMES)
                cpu[moment][frames[moment]++] = spent;
        }
        for (int m = 0; m < MOMENTS; m++) {
            if (frames[m] == 0)
                continue;
            int n = frames[m];
            qsort(cpu[m], (size_t)n, sizeof cpu[m][0], compare);
            int64_t median = n % 2 ? cpu[m][n / 2] : (cpu[m][n / 2 - 1] + cpu[m][n / 2]) / 2;
            int rank = (int)(0.99 * n + 0.999999) - 1;
            printf("moment %d %d %lld %lld\n", m, n, (long long)median, (long long)cpu[m][rank < 0 ? 0 : rank]);
        }
        printf("frames %ld\npeak-kb %ld\nunmapped %ld\n", drawn, status_kb("VmHWM:"), unmapped);
        CloseWindow();
        return 0;
    }

    if (strcmp(mode, "picture") == 0 && argc == 7) {
        SetTraceLogLevel(5 /* errors only */);
        Image image = make_picture(argv[3], atoi(argv[4]), atoi(argv[5]));
        int size = image.format == GREY ? 1 : image.format == GREY_ALPHA ? 2 : image.format == RGB ? 3 : image.format == RGBA ? 4 : 0;
        if (!size)
            die("a picture of a format the game does not upload", argv[3]);
        FILE *out = fopen(argv[6], "wb");
        size_t bytes = (size_t)chain_pixels(image) * size;
        if (!out || fwrite(image.data, 1, bytes, out) != bytes || fclose(out) != 0)
            die("cannot write", argv[6]);
        printf("width %d\nheight %d\nmipmaps %d\nformat %d\nbytes %zu\n", image.width, image.height, image.mipmaps, image.format, bytes);
        UnloadImage(image);
        return 0;
    }

    if (strcmp(mode, "still") == 0 && argc == 6) {
        double seconds = atof(argv[3]);
        int presents = atoi(argv[4]);
        const char *how = argv[5];
        open_window(0);
        /* Shown first, as the game's window was before it was put away. */
        for (int i = 0; i < 30; i++) {
            BeginDrawing();
            ClearBackground((Color){ 0, 0, 0, 255 });
            present();
            PollInputEvents();
        }
        if (strcmp(how, "minimised") == 0)
            MinimizeWindow();
        else if (strcmp(how, "hidden") == 0)
            SetWindowState(0x80);
        for (int i = 0; i < 60; i++) {
            PollInputEvents();
            usleep(16667);
        }
        int total = (int)(seconds * 60), every = presents > 0 ? total / presents : 0;
        if (presents > 0 && every < 1)
            every = 1;
        int64_t cpu = clock_ns(CLOCK_PROCESS_CPUTIME_ID), wall = clock_ns(CLOCK_MONOTONIC);
        for (int i = 0; i < total; i++) {
            int64_t frame = clock_ns(CLOCK_MONOTONIC);
            if (every > 0 && i % every == 0) {
                BeginDrawing();
                ClearBackground((Color){ 0, 0, 0, 255 });
                present();
            }
            PollInputEvents();
            int64_t left = 16666667 - (clock_ns(CLOCK_MONOTONIC) - frame);
            if (left > 1000000) {
                struct timespec t = { 0, (long)left };
                nanosleep(&t, NULL);
            }
        }
        double share = (double)(clock_ns(CLOCK_PROCESS_CPUTIME_ID) - cpu) / (double)(clock_ns(CLOCK_MONOTONIC) - wall);
        printf("share %.6f\nminimised %d\n", share, IsWindowMinimized());
        CloseWindow();
        return 0;
    }
    die("usage: floor LIBRARY first-frame|replay|still|picture ...", NULL);
    return 1;
}
