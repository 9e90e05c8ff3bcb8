#!/usr/bin/env python3
"""Checks that each graphics option changes the same still view where it should and nowhere else.

    python3 tools/check-render-options.py DIR

DIR holds screenshots of one still view (the drone on the pad, chase view) drawn with everything off (base.png)
and with one option on: shadows.png, vignette.png, fxaa.png, motion.png (motion blur; the view is still, so
nothing may smear), hdr.png (a float target without tonemapping: the picture stays as without) and bloom.png
(glow over an HDR target, compared with hdr.png)."""
import importlib.util, os, sys

spec = importlib.util.spec_from_file_location('shot', os.path.join(os.path.dirname(os.path.abspath(__file__)), 'check-screenshot.py'))
shot = importlib.util.module_from_spec(spec)
spec.loader.exec_module(shot)

# Runs differ by a few pixels anyway, so counts below this are noise.
NOISE = 300
# The HUD's status line shows the frame rate, which differs from run to run; it is left out of every comparison.
STATUS_LINE = (0.3, 0.08, 0.7, 0.18)


def luma(path):
    w, h, bpp, rows = shot.read_png(path)
    return w, h, [[(r[x * bpp] * 299 + r[x * bpp + 1] * 587 + r[x * bpp + 2] * 114) // 1000 for x in range(w)] for r in rows], rows, bpp


class View:
    def __init__(self, directory, name, against='base'):
        self.w, self.h, self.a, self.rgb, self.bpp = luma(os.path.join(directory, against + '.png'))
        _, _, self.b, _, _ = luma(os.path.join(directory, name + '.png'))
        x0, y0, x1, y1 = STATUS_LINE
        for y in range(int(y0 * self.h), int(y1 * self.h)):
            for x in range(int(x0 * self.w), int(x1 * self.w)):
                self.b[y][x] = self.a[y][x]

    def d(self, x, y):
        return self.b[y][x] - self.a[y][x]

    def box(self, x0, y0, x1, y1):
        """Pixels of a box given in fractions of the picture."""
        for y in range(int(y0 * self.h), int(y1 * self.h)):
            for x in range(int(x0 * self.w), int(x1 * self.w)):
                yield x, y

    def mean(self, x0, y0, x1, y1):
        values = [self.d(x, y) for x, y in self.box(x0, y0, x1, y1)]
        return sum(values) / max(1, len(values))

    def count(self, test, x0=0, y0=0, x1=1, y1=1):
        return sum(1 for x, y in self.box(x0, y0, x1, y1) if test(self.d(x, y)))

    def edge(self, x, y):
        """Luminance range of the 3x3 neighbourhood in the first picture."""
        xs, ys = range(max(0, x - 1), min(self.w, x + 2)), range(max(0, y - 1), min(self.h, y + 2))
        values = [self.a[j][i] for j in ys for i in xs]
        return max(values) - min(values)


failures = []


def check(what, ok, detail):
    print(f'{"ok  " if ok else "FAIL"} {what}: {detail}')
    if not ok:
        failures.append(what)


def main(directory):
    v = View(directory, 'shadows')
    drone = v.count(lambda d: d < -8, 0.4, 0.4, 0.6, 0.6)
    ground = v.count(lambda d: d < -8, 0, 0.25, 1, 1)
    elsewhere = v.count(lambda d: abs(d) > 8, 0, 0, 1, 0.15)
    check('shadows darken the ground under the drone', drone >= 30, f'{drone} darker pixels around the drone')
    check('shadows darken the ground by the buildings', ground - drone >= 150, f'{ground - drone} darker pixels elsewhere on the ground')
    brighter = v.count(lambda d: d > 8)
    check('shadows only darken, and leave the sky', brighter < NOISE and elsewhere < NOISE, f'{brighter} brighter pixels, {elsewhere} changed in the sky')

    v = View(directory, 'vignette')
    corners = [v.mean(0, 0.85, 0.1, 1), v.mean(0.9, 0.85, 1, 1)]
    centre = v.mean(0.4, 0.4, 0.6, 0.6)
    check('the vignette darkens the corners', max(corners) <= -8, f'corner luminance change {corners[0]:.1f}, {corners[1]:.1f}')
    check('the vignette leaves the centre', abs(centre) < 0.5, f'centre change {centre:.2f}')
    # The HUD is drawn after every effect: the white label of the top-left button keeps its colour in the dark corner.
    label = [(x, y) for x, y in v.box(0, 0, 0.2, 0.12) if v.a[y][x] >= 235]
    kept = sum(1 for x, y in label if abs(v.d(x, y)) < 4)
    check('the overlay is drawn over the vignette', len(label) >= 30 and kept >= 0.95 * len(label),
          f'{kept} of {len(label)} label pixels unchanged')

    v = View(directory, 'fxaa')
    changed = [(x, y) for x, y in v.box(0, 0, 1, 1) if abs(v.d(x, y)) > 4]
    on_edges = sum(1 for x, y in changed if v.edge(x, y) >= 16)
    check('FXAA changes edges', len(changed) >= 500, f'{len(changed)} changed pixels')
    check('FXAA changes nothing but edges', on_edges >= 0.85 * len(changed) and len(changed) < 0.1 * v.w * v.h,
          f'{on_edges} of {len(changed)} on edges')

    v = View(directory, 'motion')
    smeared = v.count(lambda d: abs(d) > 4)
    check('motion blur keeps a still view sharp', smeared < NOISE, f'{smeared} changed pixels')

    v = View(directory, 'hdr')
    changed = v.count(lambda d: abs(d) > 4)
    check('a float target without tonemapping keeps the picture', changed < NOISE, f'{changed} changed pixels')

    v = View(directory, 'bloom', against='hdr')
    gates = set()
    for y in range(v.h):
        row = v.rgb[y]
        for x in range(v.w):
            r, g, b = row[x * v.bpp], row[x * v.bpp + 1], row[x * v.bpp + 2]
            if r > 200 and b < 90 and r - g > 60:
                gates.add((x, y))
    ring = set()
    for x, y in gates:
        for dy in range(-6, 7):
            for dx in range(-6, 7):
                p = (x + dx, y + dy)
                if p not in gates and 0 <= p[0] < v.w and 0 <= p[1] < v.h:
                    ring.add(p)
    near = sum(v.d(x, y) for x, y in ring) / max(1, len(ring))
    check('bloom brightens around the gates', len(gates) > 50 and near >= 0.5, f'{len(gates)} gate pixels, ring brighter by {near:.2f}')
    far = v.mean(0, 0.8, 0.25, 1)
    darker = v.count(lambda d: d < -4)
    check('bloom leaves dull ground and darkens nothing', abs(far) < 0.3 and darker < NOISE, f'ground change {far:.2f}, {darker} darker pixels')

    if failures:
        sys.exit(f'{len(failures)} render option check(s) failed')
    print('render options draw what they name')


if __name__ == '__main__':
    main(sys.argv[1] if len(sys.argv) > 1 else '.')
