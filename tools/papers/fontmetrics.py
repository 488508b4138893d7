"""Advance widths read straight from TrueType files, so that lines can be centred and single
characters circled without a text-layout library. Only the tables needed for that are parsed."""

import struct
import subprocess


class Font:
    def __init__(self, path):
        with open(path, "rb") as f:
            self.data = f.read()
        self.tables = self._table_directory()
        self.units_per_em = struct.unpack(">H", self._table("head")[18:20])[0]
        num_h_metrics = struct.unpack(">H", self._table("hhea")[34:36])[0]
        hmtx = self._table("hmtx")
        self.advances = [struct.unpack(">H", hmtx[i * 4:i * 4 + 2])[0] for i in range(num_h_metrics)]
        self.cmap = self._read_cmap()
        self.x_height, self.cap_height = self._os2_heights()

    def _table_directory(self):
        num_tables = struct.unpack(">H", self.data[4:6])[0]
        tables = {}
        for i in range(num_tables):
            rec = self.data[12 + i * 16:28 + i * 16]
            tag = rec[:4].decode("latin-1")
            _, offset, length = struct.unpack(">III", rec[4:])
            tables[tag] = (offset, length)
        return tables

    def _table(self, tag):
        offset, length = self.tables[tag]
        return self.data[offset:offset + length]

    def _os2_heights(self):
        """x-height and cap height as fractions of the em; the OS/2 table has them from version 2."""
        os2 = self.tables.get("OS/2") and self._table("OS/2")
        if os2 and struct.unpack(">H", os2[:2])[0] >= 2:
            x, cap = struct.unpack(">hh", os2[86:90])
            if x > 0 and cap > 0:
                return x / self.units_per_em, cap / self.units_per_em
        return 0.5, 0.7

    def _read_cmap(self):
        cmap = self._table("cmap")
        count = struct.unpack(">H", cmap[2:4])[0]
        best = None
        for i in range(count):
            platform, encoding, offset = struct.unpack(">HHI", cmap[4 + i * 8:12 + i * 8])
            fmt = struct.unpack(">H", cmap[offset:offset + 2])[0]
            if platform == 3 and encoding == 10 and fmt == 12:
                best = (fmt, offset)
                break
            if platform in (0, 3) and fmt == 4 and best is None:
                best = (fmt, offset)
        fmt, offset = best
        mapping = {}
        if fmt == 12:
            groups = struct.unpack(">I", cmap[offset + 12:offset + 16])[0]
            for g in range(groups):
                start, end, glyph = struct.unpack(">III", cmap[offset + 16 + g * 12:offset + 28 + g * 12])
                for c in range(start, end + 1):
                    mapping[c] = glyph + c - start
            return mapping
        seg_x2 = struct.unpack(">H", cmap[offset + 6:offset + 8])[0]
        segs = seg_x2 // 2
        ends = struct.unpack(">%dH" % segs, cmap[offset + 14:offset + 14 + seg_x2])
        p = offset + 16 + seg_x2
        starts = struct.unpack(">%dH" % segs, cmap[p:p + seg_x2])
        deltas = struct.unpack(">%dh" % segs, cmap[p + seg_x2:p + 2 * seg_x2])
        range_base = p + 3 * seg_x2
        ranges = struct.unpack(">%dH" % segs, cmap[p + 2 * seg_x2:range_base])
        for s in range(segs):
            for c in range(starts[s], ends[s] + 1):
                if c == 0xFFFF:
                    continue
                if ranges[s] == 0:
                    glyph = (c + deltas[s]) & 0xFFFF
                else:
                    addr = p + 2 * seg_x2 + s * 2 + ranges[s] + (c - starts[s]) * 2
                    glyph = struct.unpack(">H", cmap[addr:addr + 2])[0]
                    if glyph:
                        glyph = (glyph + deltas[s]) & 0xFFFF
                if glyph:
                    mapping[c] = glyph
        return mapping

    def has(self, ch):
        return ord(ch) in self.cmap

    def advance(self, ch, size):
        glyph = self.cmap.get(ord(ch), 0)
        adv = self.advances[min(glyph, len(self.advances) - 1)]
        return adv * size / self.units_per_em

    def width(self, text, size, letter_spacing=0.0):
        return sum(self.advance(c, size) + letter_spacing for c in text) - (letter_spacing if text else 0)


_cache = {}


def font(family, style=None):
    """The font that fontconfig picks for a family name (and style, e.g. "semibold"), the same one
    rsvg-convert will use."""
    pattern = family if style is None else "%s:%s" % (family, style)
    if pattern not in _cache:
        path = subprocess.run(["fc-match", "-f", "%{file}", pattern], check=True,
                              capture_output=True, text=True).stdout.strip()
        f = Font(path)
        f.family = family
        f.path = path
        _cache[pattern] = f
    return _cache[pattern]
