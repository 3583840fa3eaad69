#!/usr/bin/env python3
"""Prints the unix time at which the X screen first differs from how it looked when this started.

bench/figures.sh starts it, waits for its "ready" line, starts a program and notes the time:
the difference is the program's start-up to its first picture on screen, measured the same way
for any program (a window search polls every half second, and a window is mapped before its
first frame is drawn). The whole screen is grabbed over and over, a few milliseconds a grab.
Gives up after the number of seconds given as its argument (default 20) and prints nothing.
"""
import ctypes
import sys
import time
import zlib


class XImage(ctypes.Structure):
    _fields_ = [
        ("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
        ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
        ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
        ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int),
        ("red_mask", ctypes.c_ulong), ("green_mask", ctypes.c_ulong), ("blue_mask", ctypes.c_ulong),
        ("obdata", ctypes.c_void_p),
        ("create_image", ctypes.c_void_p), ("destroy_image", ctypes.CFUNCTYPE(ctypes.c_int, ctypes.c_void_p)),
        ("get_pixel", ctypes.c_void_p), ("put_pixel", ctypes.c_void_p), ("sub_image", ctypes.c_void_p),
        ("add_pixel", ctypes.c_void_p),
    ]


def main():
    limit = float(sys.argv[1]) if len(sys.argv) > 1 else 20.0
    x = ctypes.CDLL("libX11.so.6")
    x.XOpenDisplay.restype = ctypes.c_void_p
    x.XOpenDisplay.argtypes = [ctypes.c_char_p]
    x.XDefaultRootWindow.restype = ctypes.c_ulong
    x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
    x.XDisplayWidth.argtypes = [ctypes.c_void_p, ctypes.c_int]
    x.XDisplayHeight.argtypes = [ctypes.c_void_p, ctypes.c_int]
    x.XGetImage.restype = ctypes.POINTER(XImage)
    x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                            ctypes.c_ulong, ctypes.c_int]
    display = x.XOpenDisplay(None)
    if not display:
        sys.exit("first_shown: no X display")
    root = x.XDefaultRootWindow(display)
    width, height = x.XDisplayWidth(display, 0), x.XDisplayHeight(display, 0)
    all_planes, z_pixmap = 0xFFFFFFFF, 2

    def grab():
        image = x.XGetImage(display, root, 0, 0, width, height, all_planes, z_pixmap)
        if not image:
            return None
        im = image.contents
        crc = zlib.crc32(ctypes.string_at(im.data, im.bytes_per_line * im.height))
        im.destroy_image(ctypes.cast(image, ctypes.c_void_p))
        return crc

    blank = grab()
    print("ready", flush=True)
    deadline = time.time() + limit
    while time.time() < deadline:
        if grab() != blank:
            print(f"{time.time():.3f}", flush=True)
            return
        time.sleep(0.002)


if __name__ == "__main__":
    main()
