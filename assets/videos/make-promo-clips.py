#!/usr/bin/python3
"""Draws the cross-promotion clips (small looping animated GIFs) with nothing but the standard library.

Run: python3 assets/videos/make-promo-clips.py
Each clip is 180 x 180 pixels, 16 colours, 16 frames at 12.5 frames per second, looping forever.
"""
import math
import os
import struct

HERE = os.path.dirname(os.path.abspath(__file__))
W = H = 180
FRAMES = 16
DELAY_CS = 8


def lzw(pixels, min_code_size=4):
    """GIF's variable-width LZW: codes grow from min_code_size + 1 to 12 bits; a full table starts over with a clear code."""
    clear, end = 1 << min_code_size, (1 << min_code_size) + 1
    width = min_code_size + 1
    out, acc, nbits = bytearray(), 0, 0

    def put(code):
        nonlocal acc, nbits
        acc |= code << nbits
        nbits += width
        while nbits >= 8:
            out.append(acc & 0xFF)
            acc >>= 8
            nbits -= 8

    table, next_code = {}, end + 1
    put(clear)
    prefix = pixels[0]
    for p in pixels[1:]:
        key = (prefix, p)
        if key in table:
            prefix = table[key]
            continue
        put(prefix)
        if next_code < 4096:
            table[key] = next_code
            next_code += 1
            # The decoder's table runs one entry behind: widen once it has filled the current width.
            if next_code > (1 << width) and width < 12:
                width += 1
        else:
            put(clear)
            table, next_code, width = {}, end + 1, min_code_size + 1
        prefix = p
    put(prefix)
    put(end)
    if nbits:
        out.append(acc & 0xFF)
    return bytes(out)


def sub_blocks(data):
    blocks = bytearray()
    for i in range(0, len(data), 255):
        chunk = data[i:i + 255]
        blocks.append(len(chunk))
        blocks += chunk
    blocks.append(0)
    return bytes(blocks)


def write_gif(path, palette, frames):
    assert len(palette) == 16
    gif = bytearray(b"GIF89a")
    gif += struct.pack("<HHBBB", W, H, 0xF3, 0, 0)
    for r, g, b in palette:
        gif += bytes((r, g, b))
    gif += b"\x21\xFF\x0BNETSCAPE2.0\x03\x01\x00\x00\x00"
    for pixels in frames:
        gif += b"\x21\xF9\x04\x00" + struct.pack("<H", DELAY_CS) + b"\x00\x00"
        gif += b"\x2C" + struct.pack("<HHHHB", 0, 0, W, H, 0)
        gif.append(4)
        gif += sub_blocks(lzw(pixels))
    gif.append(0x3B)
    with open(path, "wb") as f:
        f.write(gif)


def lantern_frames():
    """Paper lanterns bobbing over a dusk river."""
    frames = []
    for f in range(FRAMES):
        t = f / FRAMES * 2 * math.pi
        px = bytearray(W * H)
        for y in range(H):
            for x in range(W):
                c = 0 if y < 120 else 1
                if y >= 120 and (x + y * 3 + f * 6) % 37 < 3:
                    c = 2
                px[y * W + x] = c
        for i, cx in enumerate((40, 90, 140)):
            cy = 60 + int(10 * math.sin(t + i * 2.1))
            for y in range(cy - 16, cy + 16):
                for x in range(cx - 12, cx + 12):
                    dx, dy = (x - cx) / 12, (y - cy) / 16
                    if dx * dx + dy * dy <= 1:
                        px[y * W + x] = 3 + i if abs(dy) < 0.75 else 6
            for y in range(cy - 24, cy - 16):
                px[y * W + cx] = 7
        frames.append(bytes(px))
    return frames


def pebble_frames():
    """A pebble hopping along stepping stones."""
    frames = []
    for f in range(FRAMES):
        px = bytearray(W * H)
        for y in range(H):
            for x in range(W):
                px[y * W + x] = 0 if y < 130 else 1
        for sx in range(15, W, 50):
            for y in range(128, 140):
                for x in range(sx, sx + 30):
                    px[y * W + x] = 2
        u = f / FRAMES
        cx = int(30 + u * 120)
        cy = int(118 - 50 * math.sin(u * math.pi * 3) ** 2)
        for y in range(cy - 9, cy + 10):
            for x in range(cx - 9, cx + 10):
                if (x - cx) ** 2 + (y - cy) ** 2 <= 81:
                    px[y * W + x] = 3 if (x - cx) + (y - cy) < 4 else 4
        frames.append(bytes(px))
    return frames


def pad(colours):
    return colours + [(0, 0, 0)] * (16 - len(colours))


if __name__ == "__main__":
    write_gif(os.path.join(HERE, "promo-lanternfold.gif"),
              pad([(34, 40, 78), (28, 70, 110), (90, 140, 190), (242, 140, 60), (240, 96, 80), (250, 200, 90), (255, 236, 190), (60, 50, 40)]),
              lantern_frames())
    write_gif(os.path.join(HERE, "promo-pebbleway.gif"),
              pad([(200, 232, 240), (70, 150, 170), (150, 140, 130), (120, 110, 100), (80, 72, 66)]),
              pebble_frames())
