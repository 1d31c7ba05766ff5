#!/usr/bin/python3
"""Draws the publisher's splash picture (a quill over the name "QUILLFEN") into quillfen-splash.png.

Run with Debian's python3 and python3-pil: /usr/bin/python3 assets/images/make-quillfen-splash.py
The lettering uses DejaVu Sans Bold (fonts-dejavu-core) and is baked into the picture.
"""
import math
import os

from PIL import Image, ImageDraw, ImageFilter, ImageFont

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "quillfen-splash.png")
FONT = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"

W, H = 640, 640
SS = 3  # drawn larger, then shrunk for smooth edges

INK = (38, 52, 74, 255)
TEAL = (34, 160, 150, 255)
TEAL_DARK = (22, 112, 108, 255)
GOLD = (242, 181, 60, 255)


def feather(draw, cx, cy, length, width, angle):
    """A quill: a curved vane around a shaft, tilted by angle (degrees from vertical)."""
    a = math.radians(angle)
    ux, uy = math.sin(a), -math.cos(a)  # along the shaft, tip upward
    px, py = -uy, ux                     # across the shaft
    left, right = [], []
    steps = 60
    for i in range(steps + 1):
        t = i / steps
        along = (t - 0.35) * length
        bulge = math.sin(math.pi * min(1.0, t * 1.05)) ** 0.8 * width * (1.0 - 0.25 * t)
        bend = 0.06 * length * math.sin(math.pi * t)
        sx, sy = cx + ux * along + px * bend, cy + uy * along + py * bend
        left.append((sx - px * bulge, sy - py * bulge))
        right.append((sx + px * bulge * 0.8, sy + py * bulge * 0.8))
    draw.polygon(left + right[::-1], fill=TEAL)
    # Barbs: a few notches in the vane give it a feathered edge.
    for t in (0.45, 0.62, 0.78):
        i = int(t * steps)
        sx, sy = (left[i][0] + right[i][0]) / 2, (left[i][1] + right[i][1]) / 2
        draw.line([left[i], (sx + ux * length * 0.04, sy + uy * length * 0.04)], fill=TEAL_DARK, width=int(width * 0.12))
    # The shaft, running out past the vane into the nib.
    tail = (cx - ux * length * 0.55, cy - uy * length * 0.55)
    tip = (cx + ux * length * 0.66, cy + uy * length * 0.66)
    draw.line([tail, tip], fill=INK, width=int(width * 0.16))
    draw.ellipse([tail[0] - width * 0.22, tail[1] - width * 0.22, tail[0] + width * 0.22, tail[1] + width * 0.22], fill=GOLD)


def main():
    big = Image.new("RGBA", (W * SS, H * SS), (0, 0, 0, 0))
    d = ImageDraw.Draw(big)
    # A soft round badge behind the quill.
    r = 190 * SS
    c = (W * SS // 2, 250 * SS)
    d.ellipse([c[0] - r, c[1] - r, c[0] + r, c[1] + r], fill=(236, 246, 244, 255), outline=TEAL, width=10 * SS)
    feather(d, c[0], c[1] + 10 * SS, 300 * SS, 70 * SS, 28)
    font = ImageFont.truetype(FONT, 78 * SS)
    text = "QUILLFEN"
    box = d.textbbox((0, 0), text, font=font)
    tw = box[2] - box[0]
    d.text(((W * SS - tw) / 2 - box[0], 480 * SS), text, font=font, fill=INK)
    sub = ImageFont.truetype(FONT, 26 * SS)
    s = "GAMES"
    box = d.textbbox((0, 0), s, font=sub)
    d.text(((W * SS - (box[2] - box[0])) / 2 - box[0], 585 * SS), s, font=sub, fill=TEAL_DARK)
    img = big.resize((W, H), Image.LANCZOS).filter(ImageFilter.SMOOTH_MORE)
    img.save(OUT, optimize=True)
    print(OUT, img.size)


if __name__ == "__main__":
    main()
