"""Small drawing kit for the sprite generator: masks, soft outlines, flat shading.

Everything is drawn at SS times the final size and scaled down once, which gives clean
anti-aliased edges without any per-shape smoothing. Coordinates are in final pixels.
"""
import math

from PIL import Image, ImageChops, ImageDraw, ImageFilter, ImageFont

SS = 4
INK = (44, 34, 66)  # the shared outline hue: a deep violet, softer than black


def mix(a, b, t):
    return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(3)) + tuple(a[3:4])


def dark(c, t=0.35):
    return mix(c, INK, t)


def light(c, t=0.35):
    return mix(c, (255, 255, 255), t)


def rgba(c, alpha=255):
    return tuple(c[:3]) + (alpha,)


def xf(pts, cx=0.0, cy=0.0, ang=0.0, sx=1.0, sy=None):
    """Scale, rotate (degrees, clockwise on screen) and move local points."""
    sy = sx if sy is None else sy
    ca, sa = math.cos(math.radians(ang)), math.sin(math.radians(ang))
    out = []
    for x, y in pts:
        x, y = x * sx, y * sy
        out.append((cx + x * ca - y * sa, cy + x * sa + y * ca))
    return out


def bezier(p0, p1, p2, steps=16):
    pts = []
    for i in range(steps + 1):
        t = i / steps
        a, b, c = (1 - t) ** 2, 2 * (1 - t) * t, t * t
        pts.append((a * p0[0] + b * p1[0] + c * p2[0], a * p0[1] + b * p1[1] + c * p2[1]))
    return pts


def star_points(n, r_out, r_in, rot=-90.0):
    pts = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        a = math.radians(rot + 180.0 * i / n)
        pts.append((r * math.cos(a), r * math.sin(a)))
    return pts


def heart_points(steps=60):
    pts = []
    for i in range(steps):
        t = 2 * math.pi * i / steps
        x = 16 * math.sin(t) ** 3
        y = -(13 * math.cos(t) - 5 * math.cos(2 * t) - 2 * math.cos(3 * t) - math.cos(4 * t))
        pts.append((x / 17.0, (y + 2) / 17.0))
    return pts


def kite_points(w=1.0, h=1.0, point=1.25, flat=0.85):
    """A shield: flat top with rounded shoulders, sides curving to a point."""
    left = bezier((-w, -flat * h), (-w, 0.45 * h), (0, point * h))
    right = bezier((0, point * h), (w, 0.45 * h), (w, -flat * h))
    top = bezier((w, -flat * h), (w, -h * 1.05), (0.6 * w, -h * 1.05))[1:] + [(-0.6 * w, -h * 1.05)] + \
        bezier((-0.6 * w, -h * 1.05), (-w, -h * 1.05), (-w, -flat * h))[1:]
    return left + right[1:] + top


class Pic:
    def __init__(self, w, h, ss=SS):
        self.w, self.h, self.ss = w, h, ss
        self.img = Image.new("RGBA", (w * ss, h * ss), (0, 0, 0, 0))

    # ------------------------------------------------------------ masks
    def blank(self):
        return Image.new("L", self.img.size, 0)

    def _s(self, v):
        return v * self.ss

    def circle(self, cx, cy, r):
        m = self.blank()
        s = self.ss
        ImageDraw.Draw(m).ellipse([(cx - r) * s, (cy - r) * s, (cx + r) * s, (cy + r) * s], fill=255)
        return m

    def ellipse(self, x0, y0, x1, y1):
        m = self.blank()
        s = self.ss
        ImageDraw.Draw(m).ellipse([x0 * s, y0 * s, x1 * s, y1 * s], fill=255)
        return m

    def rrect(self, x0, y0, x1, y1, r):
        m = self.blank()
        s = self.ss
        ImageDraw.Draw(m).rounded_rectangle([x0 * s, y0 * s, x1 * s, y1 * s], radius=max(0, r * s), fill=255)
        return m

    def poly(self, pts):
        m = self.blank()
        ImageDraw.Draw(m).polygon([(x * self.ss, y * self.ss) for x, y in pts], fill=255)
        return m

    def stroke(self, pts, width, closed=False):
        """A thick polyline with round caps and joins."""
        m = self.blank()
        d = ImageDraw.Draw(m)
        s = self.ss
        ptsx = [(x * s, y * s) for x, y in pts]
        if closed:
            ptsx = ptsx + [ptsx[0]]
        d.line(ptsx, fill=255, width=int(width * s))
        r = width * s / 2
        for x, y in ptsx:
            d.ellipse([x - r, y - r, x + r, y + r], fill=255)
        return m

    def ring(self, cx, cy, r_out, r_in):
        return sub(self.circle(cx, cy, r_out), self.circle(cx, cy, r_in))

    def text(self, txt, cx, cy, size, font_path, index=0):
        m = self.blank()
        font = ImageFont.truetype(font_path, int(size * self.ss), index=index)
        d = ImageDraw.Draw(m)
        d.text((cx * self.ss, cy * self.ss), txt, font=font, fill=255, anchor="mm")
        return m

    def halfplane(self, a, b, c):
        """Pixels where a*x + b*y > c (final units)."""
        w, h = self.w, self.h
        corners = []
        # Clip the full rectangle by the line with a simple polygon walk.
        rect = [(0, 0), (w, 0), (w, h), (0, h)]
        for i in range(4):
            p, q = rect[i], rect[(i + 1) % 4]
            fp, fq = a * p[0] + b * p[1] - c, a * q[0] + b * q[1] - c
            if fp > 0:
                corners.append(p)
            if (fp > 0) != (fq > 0):
                t = fp / (fp - fq)
                corners.append((p[0] + t * (q[0] - p[0]), p[1] + t * (q[1] - p[1])))
        return self.poly(corners) if len(corners) >= 3 else self.blank()

    # ------------------------------------------------------------ mask operations
    def grow(self, m, px):
        if px <= 0:
            return m
        sigma = px * self.ss / 2.0
        b = m.filter(ImageFilter.GaussianBlur(sigma))
        return b.point(lambda v: 255 if v > 6 else 0)

    def shrink(self, m, px):
        inv = ImageChops.invert(m)
        return ImageChops.invert(self.grow(inv, px))

    def shift(self, m, dx, dy):
        out = self.blank()
        out.paste(m, (int(dx * self.ss), int(dy * self.ss)))
        return out

    # ------------------------------------------------------------ painting
    def paint(self, m, color, alpha=None):
        c = rgba(color, color[3] if len(color) > 3 else 255)
        if alpha is not None:
            c = rgba(c, alpha)
        layer = Image.new("RGBA", self.img.size, c)
        if c[3] < 255:
            m = m.point(lambda v: v * c[3] // 255)
        layer.putalpha(m)
        self.img = Image.alpha_composite(self.img, layer)

    def erase(self, m):
        r, g, b, a = self.img.split()
        self.img = Image.merge("RGBA", (r, g, b, ImageChops.multiply(a, ImageChops.invert(m))))

    def gradient(self, m, top, bottom, y0=None, y1=None):
        """Vertical gradient through a mask, from y0 (top colour) to y1."""
        y0 = 0 if y0 is None else y0
        y1 = self.h if y1 is None else y1
        H = self.img.size[1]
        col = Image.new("RGBA", (1, H))
        for y in range(H):
            t = min(1, max(0, (y / self.ss - y0) / max(1e-6, y1 - y0)))
            col.putpixel((0, y), rgba(mix(top, bottom, t), 255))
        layer = col.resize(self.img.size)
        layer.putalpha(m)
        self.img = Image.alpha_composite(self.img, layer)

    def shadow(self, m, dy=3, blur=2.5, alpha=70):
        sh = self.shift(m, 0, dy).filter(ImageFilter.GaussianBlur(blur * self.ss))
        self.paint(sh, INK, alpha)

    def part(self, m, fill, outline=True, ow=3.0, shade=5.0, hi=3.0, out_color=None):
        """The house style: soft coloured outline, flat fill, a darker lower band and a
        thin light band along the top."""
        if outline:
            self.paint(self.grow(m, ow), out_color or dark(fill, 0.55))
        self.paint(m, fill)
        if shade:
            self.paint(sub(m, self.shift(m, 0, -shade)), dark(fill, 0.22))
        if hi:
            inner = self.shrink(m, 1.5)
            self.paint(sub(inner, self.shift(inner, 0, hi)), light(fill, 0.45), 200)

    def gloss(self, cx, cy, rx, ry, alpha=110, clip=None):
        m = self.ellipse(cx - rx, cy - ry, cx + rx, cy + ry)
        if clip is not None:
            m = mul(m, clip)
        self.paint(m, (255, 255, 255), alpha)

    def sparkle(self, cx, cy, r, color=(255, 255, 240), alpha=255):
        m = self.poly(xf(star_points(4, r, r * 0.22), cx, cy))
        self.paint(m, color, alpha)

    # ------------------------------------------------------------ output
    def image(self):
        return self.img.resize((self.w, self.h), Image.LANCZOS)


def add(*ms):
    out = ms[0]
    for m in ms[1:]:
        out = ImageChops.lighter(out, m)
    return out


def sub(a, b):
    return ImageChops.subtract(a, b)


def mul(a, b):
    return ImageChops.multiply(a, b)
