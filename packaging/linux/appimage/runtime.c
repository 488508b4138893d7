/* The head of Quorvel's AppImage: a static program followed by a squashfs image of the game's folder, found where this
 * ELF file ends. It does not mount (no FUSE here): it unpacks the image into a fresh temporary folder, runs AppRun in
 * it with the remaining arguments, and removes the folder when the game ends.
 *   Quorvel.AppImage [--appimage-extract-and-run] ARGS...   unpack, run, clean up (the same without the option)
 *   Quorvel.AppImage --appimage-extract [DIR]                 unpack into DIR (default squashfs-root) and stop
 *   Quorvel.AppImage --appimage-offset                        print where the image starts
 * Reads the image through libsquashfs (squashfs-tools-ng), linked in statically so that it needs nothing installed. */
#define _GNU_SOURCE
#include <elf.h>
#include <errno.h>
#include <fcntl.h>
#include <ftw.h>
#include <limits.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/stat.h>
#include <sys/statvfs.h>
#include <sys/wait.h>
#include <unistd.h>

#include <sqfs/compressor.h>
#include <sqfs/data_reader.h>
#include <sqfs/dir_reader.h>
#include <sqfs/error.h>
#include <sqfs/id_table.h>
#include <sqfs/inode.h>
#include <sqfs/io.h>
#include <sqfs/super.h>

typedef struct {
	sqfs_file_t file;
	int fd;
	sqfs_u64 start, size;
} image_t;

static int image_read_at(sqfs_file_t *f, sqfs_u64 offset, void *buffer, size_t size)
{
	image_t *img = (image_t *)f;
	if (offset > img->size || size > img->size - offset)
		return SQFS_ERROR_OUT_OF_BOUNDS;
	char *p = buffer;
	while (size > 0) {
		ssize_t n = pread(img->fd, p, size, (off_t)(img->start + offset));
		if (n < 0 && errno == EINTR)
			continue;
		if (n <= 0)
			return SQFS_ERROR_IO;
		p += n, offset += (sqfs_u64)n, size -= (size_t)n;
	}
	return 0;
}

static int image_write_at(sqfs_file_t *f, sqfs_u64 o, const void *b, size_t s)
{
	(void)f, (void)o, (void)b, (void)s;
	return SQFS_ERROR_IO;
}

static sqfs_u64 image_get_size(const sqfs_file_t *f) { return ((const image_t *)f)->size; }

static int image_truncate(sqfs_file_t *f, sqfs_u64 s)
{
	(void)f, (void)s;
	return SQFS_ERROR_IO;
}

static void image_destroy(sqfs_object_t *o) { (void)o; }

/* Where the ELF file ends: the furthest of its section header table, its sections and its segments. */
static int elf_end(int fd, sqfs_u64 *end)
{
	Elf64_Ehdr eh;
	if (pread(fd, &eh, sizeof eh, 0) != (ssize_t)sizeof eh || memcmp(eh.e_ident, ELFMAG, SELFMAG) != 0 ||
	    eh.e_ident[EI_CLASS] != ELFCLASS64 || eh.e_shentsize != sizeof(Elf64_Shdr))
		return -1;
	sqfs_u64 e = eh.e_shoff + (sqfs_u64)eh.e_shnum * eh.e_shentsize;
	for (int i = 0; i < eh.e_shnum; i++) {
		Elf64_Shdr sh;
		if (pread(fd, &sh, sizeof sh, (off_t)(eh.e_shoff + (sqfs_u64)i * sizeof sh)) != (ssize_t)sizeof sh)
			return -1;
		if (sh.sh_type != SHT_NOBITS && sh.sh_offset + sh.sh_size > e)
			e = sh.sh_offset + sh.sh_size;
	}
	for (int i = 0; i < eh.e_phnum; i++) {
		Elf64_Phdr ph;
		if (pread(fd, &ph, sizeof ph, (off_t)(eh.e_phoff + (sqfs_u64)i * sizeof ph)) != (ssize_t)sizeof ph)
			return -1;
		if (ph.p_offset + ph.p_filesz > e)
			e = ph.p_offset + ph.p_filesz;
	}
	*end = e;
	return 0;
}

typedef struct {
	sqfs_data_reader_t *data;
	char *buf;
} unpack_t;

/* A name from the image is one path component: never "", ".", ".." or anything with a slash. */
static int safe_name(const char *name)
{
	return name[0] != '\0' && strcmp(name, ".") != 0 && strcmp(name, "..") != 0 && strchr(name, '/') == NULL;
}

static int unpack_file(unpack_t *u, const sqfs_tree_node_t *n, const char *path)
{
	sqfs_u64 size = 0;
	if (sqfs_inode_get_file_size(n->inode, &size) != 0)
		return -1;
	int fd = open(path, O_WRONLY | O_CREAT | O_EXCL | O_NOFOLLOW | O_CLOEXEC, n->inode->base.mode & 0777);
	if (fd < 0)
		return -1;
	for (sqfs_u64 at = 0; at < size;) {
		sqfs_u32 want = size - at > (1u << 20) ? (1u << 20) : (sqfs_u32)(size - at);
		sqfs_s32 got = sqfs_data_reader_read(u->data, n->inode, at, u->buf, want);
		if (got <= 0) {
			close(fd);
			return -1;
		}
		for (sqfs_s32 done = 0; done < got;) {
			ssize_t w = write(fd, u->buf + done, (size_t)(got - done));
			if (w < 0 && errno == EINTR)
				continue;
			if (w <= 0) {
				close(fd);
				return -1;
			}
			done += (sqfs_s32)w;
		}
		at += (sqfs_u64)got;
	}
	/* The mode again, past the umask; never set-id bits. */
	if (fchmod(fd, n->inode->base.mode & 0777) != 0) {
		close(fd);
		return -1;
	}
	return close(fd);
}

static int unpack_dir(unpack_t *u, const sqfs_tree_node_t *dir, const char *path)
{
	for (const sqfs_tree_node_t *n = dir->children; n != NULL; n = n->next) {
		const char *name = (const char *)n->name;
		if (!safe_name(name)) {
			fprintf(stderr, "AppImage: unsafe name in the image: %s\n", name);
			return -1;
		}
		char child[PATH_MAX];
		if (snprintf(child, sizeof child, "%s/%s", path, name) >= (int)sizeof child)
			return -1;
		int rc = 0;
		switch (n->inode->base.type) {
		case SQFS_INODE_DIR:
		case SQFS_INODE_EXT_DIR:
			rc = mkdir(child, 0700) != 0 || unpack_dir(u, n, child) != 0 ||
			     chmod(child, (n->inode->base.mode & 0777) | 0700) != 0;
			break;
		case SQFS_INODE_FILE:
		case SQFS_INODE_EXT_FILE:
			rc = unpack_file(u, n, child);
			break;
		case SQFS_INODE_SLINK:
		case SQFS_INODE_EXT_SLINK: {
			sqfs_u32 len = n->inode->base.type == SQFS_INODE_SLINK ? n->inode->data.slink.target_size
									    : n->inode->data.slink_ext.target_size;
			char target[PATH_MAX];
			if (len >= sizeof target)
				return -1;
			memcpy(target, n->inode->extra, len);
			target[len] = '\0';
			rc = symlink(target, child);
			break;
		}
		default:
			break; /* devices, pipes and sockets have no place in a game's folder */
		}
		if (rc != 0) {
			fprintf(stderr, "AppImage: cannot unpack %s: %s\n", child, strerror(errno));
			return -1;
		}
	}
	return 0;
}

static int unpack(int fd, sqfs_u64 start, sqfs_u64 file_size, const char *dest)
{
	image_t img = {.fd = fd, .start = start, .size = file_size - start};
	img.file.base.destroy = image_destroy;
	img.file.read_at = image_read_at;
	img.file.write_at = image_write_at;
	img.file.get_size = image_get_size;
	img.file.truncate = image_truncate;
	sqfs_file_t *file = &img.file;

	sqfs_super_t super;
	sqfs_compressor_config_t cfg;
	sqfs_compressor_t *cmp = NULL;
	if (sqfs_super_read(&super, file) != 0 ||
	    sqfs_compressor_config_init(&cfg, (SQFS_COMPRESSOR)super.compression_id, super.block_size,
					SQFS_COMP_FLAG_UNCOMPRESS) != 0 ||
	    sqfs_compressor_create(&cfg, &cmp) != 0) {
		fprintf(stderr, "AppImage: no squashfs image after the program\n");
		return -1;
	}
	sqfs_id_table_t *ids = sqfs_id_table_create(0);
	sqfs_dir_reader_t *dirs = sqfs_dir_reader_create(&super, cmp, file, 0);
	unpack_t u = {.data = sqfs_data_reader_create(file, super.block_size, cmp, 0), .buf = malloc(1u << 20)};
	sqfs_tree_node_t *root = NULL;
	int rc = -1;
	if (ids && dirs && u.data && u.buf && sqfs_id_table_read(ids, file, &super, cmp) == 0 &&
	    sqfs_data_reader_load_fragment_table(u.data, &super) == 0 &&
	    sqfs_dir_reader_get_full_hierarchy(dirs, ids, NULL, 0, &root) == 0)
		rc = unpack_dir(&u, root, dest);
	else
		fprintf(stderr, "AppImage: the image cannot be read\n");
	sqfs_dir_tree_destroy(root);
	free(u.buf);
	sqfs_destroy(u.data);
	sqfs_destroy(dirs);
	sqfs_destroy(ids);
	sqfs_destroy(cmp);
	return rc;
}

static int remove_entry(const char *path, const struct stat *st, int flag, struct FTW *ftw)
{
	(void)st, (void)flag, (void)ftw;
	remove(path);
	return 0;
}

/* A fresh folder to unpack into, on a file system that lets programs run: the temporary folder ($TMPDIR, else
 * /tmp), else $XDG_RUNTIME_DIR, else the user's cache ($XDG_CACHE_HOME, else ~/.cache), which is made if missing.
 * A noexec temporary folder is common on hardened systems. */
static int make_run_dir(char *dir, size_t size)
{
	const char *tmp = getenv("TMPDIR");
	const char *runtime = getenv("XDG_RUNTIME_DIR");
	const char *cache = getenv("XDG_CACHE_HOME");
	const char *home = getenv("HOME");
	char home_cache[PATH_MAX];
	home_cache[0] = '\0';
	if (home != NULL && home[0] == '/' && snprintf(home_cache, sizeof home_cache, "%s/.cache", home) >= (int)sizeof home_cache)
		home_cache[0] = '\0';
	const char *candidates[] = {
		tmp != NULL && tmp[0] == '/' ? tmp : "/tmp",
		runtime,
		cache != NULL && cache[0] == '/' ? cache : home_cache,
	};
	for (size_t i = 0; i < sizeof candidates / sizeof candidates[0]; i++) {
		const char *base = candidates[i];
		if (base == NULL || base[0] != '/')
			continue;
		if (i == 2)
			mkdir(base, 0700);
		struct statvfs fs;
		if (statvfs(base, &fs) != 0 || (fs.f_flag & ST_NOEXEC))
			continue;
		if (snprintf(dir, size, "%s/.mount_Quorvel.XXXXXX", base) >= (int)size)
			continue;
		if (mkdtemp(dir) != NULL)
			return 0;
	}
	return -1;
}

static volatile pid_t child_pid;

static void forward(int sig)
{
	if (child_pid > 0)
		kill(child_pid, sig);
}

int main(int argc, char **argv)
{
	char self[PATH_MAX];
	ssize_t len = readlink("/proc/self/exe", self, sizeof self - 1);
	if (len <= 0) {
		perror("AppImage: /proc/self/exe");
		return 1;
	}
	self[len] = '\0';
	int fd = open(self, O_RDONLY | O_CLOEXEC);
	struct stat st;
	sqfs_u64 start;
	if (fd < 0 || fstat(fd, &st) != 0 || elf_end(fd, &start) != 0 || start >= (sqfs_u64)st.st_size) {
		fprintf(stderr, "AppImage: %s has no image after the program\n", self);
		return 1;
	}

	const char *opt = argc > 1 ? argv[1] : "";
	if (strcmp(opt, "--appimage-offset") == 0) {
		printf("%llu\n", (unsigned long long)start);
		return 0;
	}
	if (strcmp(opt, "--appimage-extract") == 0) {
		const char *dest = argc > 2 ? argv[2] : "squashfs-root";
		if (mkdir(dest, 0755) != 0) {
			fprintf(stderr, "AppImage: cannot make %s: %s\n", dest, strerror(errno));
			return 1;
		}
		return unpack(fd, start, (sqfs_u64)st.st_size, dest) == 0 ? 0 : 1;
	}
	/* No FUSE mount: running without the option is the same as with it. */
	int first = strcmp(opt, "--appimage-extract-and-run") == 0 ? 2 : 1;
	if (strncmp(opt, "--appimage-", 11) == 0 && first == 1) {
		fprintf(stderr, "AppImage: unknown option %s\n", opt);
		return 64;
	}

	char dir[PATH_MAX - 16];
	if (make_run_dir(dir, sizeof dir) != 0) {
		fprintf(stderr, "AppImage: every folder it could unpack the game into (TMPDIR or /tmp, XDG_RUNTIME_DIR, "
		        "the user's cache) is missing, full or mounted noexec; set TMPDIR to a folder where programs may run, "
		        "or unpack the game with --appimage-extract and start its AppRun.\n");
		return 126;
	}
	int status = 1;
	if (unpack(fd, start, (sqfs_u64)st.st_size, dir) == 0) {
		char apprun[PATH_MAX];
		snprintf(apprun, sizeof apprun, "%s/AppRun", dir);
		setenv("APPIMAGE", self, 1);
		setenv("APPDIR", dir, 1);
		setenv("ARGV0", argv[0], 1);
		struct sigaction sa = {.sa_handler = forward};
		sigemptyset(&sa.sa_mask);
		sigaction(SIGINT, &sa, NULL);
		sigaction(SIGTERM, &sa, NULL);
		sigaction(SIGHUP, &sa, NULL);
		pid_t pid = fork();
		if (pid == 0) {
			char **args = calloc((size_t)(argc - first + 2), sizeof *args);
			if (args == NULL)
				_exit(127);
			args[0] = apprun;
			for (int i = first; i < argc; i++)
				args[i - first + 1] = argv[i];
			execv(apprun, args);
			fprintf(stderr, "AppImage: cannot start %s: %s\n", apprun, strerror(errno));
			_exit(127);
		}
		child_pid = pid;
		int ws = 0;
		while (pid > 0 && waitpid(pid, &ws, 0) < 0 && errno == EINTR)
			;
		if (pid > 0)
			status = WIFEXITED(ws) ? WEXITSTATUS(ws) : 128 + WTERMSIG(ws);
	}
	nftw(dir, remove_entry, 16, FTW_DEPTH | FTW_PHYS);
	return status;
}
