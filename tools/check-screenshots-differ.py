#!/usr/bin/env python3
"""Fails when two of the given PNG screenshots look alike: each is reduced to a coarse grid of mean colours, and
every pair must differ by a clear margin on average (different maps must not look like one another)."""
import importlib.util, itertools, os, sys

spec = importlib.util.spec_from_file_location('check_screenshot', os.path.join(os.path.dirname(__file__), 'check-screenshot.py'))
shot = importlib.util.module_from_spec(spec)
spec.loader.exec_module(shot)

GRID_X, GRID_Y = 16, 9

def signature(path):
    w, h, bpp, rows = shot.read_png(path)
    cells = []
    for gy in range(GRID_Y):
        for gx in range(GRID_X):
            total, count = [0, 0, 0], 0
            for y in range(gy * h // GRID_Y, (gy + 1) * h // GRID_Y, 6):
                row = rows[y]
                for x in range(gx * w // GRID_X, (gx + 1) * w // GRID_X, 6):
                    for c in range(3):
                        total[c] += row[x * bpp + c]
                    count += 1
            cells.append([t / max(count, 1) for t in total])
    return cells

def main():
    minimum = 12.0
    paths = sys.argv[1:]
    signatures = {p: signature(p) for p in paths}
    worst = None
    for a, b in itertools.combinations(paths, 2):
        sa, sb = signatures[a], signatures[b]
        diff = sum(abs(x - y) for ca, cb in zip(sa, sb) for x, y in zip(ca, cb)) / (len(sa) * 3)
        print(f'{os.path.basename(a)} vs {os.path.basename(b)}: mean difference {diff:.1f}')
        if worst is None or diff < worst[0]:
            worst = (diff, a, b)
    if worst and worst[0] < minimum:
        print(f'{worst[1]} and {worst[2]} look alike')
        sys.exit(1)

if __name__ == '__main__':
    main()
