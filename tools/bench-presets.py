#!/usr/bin/env python3
"""Flies the benchmark flyover once per graphics preset, side by side, with the frame-rate cap off, and prints
frames per second, frame time as a ratio to Low, and the time of each render pass.

    python3 tools/bench-presets.py [--presets Low,Medium,High,Ultra] [--rounds N] [--size 1280x720] [--no-build] [--costs]

Needs Xvfb (xvfb-run) or a DISPLAY. Builds a Release development build (the frame-rate probe is on in those) into
artifacts/bench-build first. With several rounds the presets take turns and the median of each is shown, which
evens out a busy machine. With --costs each preset after the first is also flown with each of its costly options
switched off in turn, and with all of them off, which shows what every option costs within the preset."""
import argparse, os, re, shutil, statistics, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
BUILD = os.path.join(ROOT, 'artifacts', 'bench-build')


# The options a preset switches on that cost frame time, and the value that switches each off.
COSTLY = {
    'Medium': ['Shadows=Off', 'SurfaceTextures=false'],
    'High': ['AntiAliasing=Off', 'Shadows=Off', 'PostEffects=false', 'Hdr=false', 'SurfaceTextures=false'],
    'Ultra': ['AntiAliasing=Off', 'Shadows=Off', 'PostEffects=false', 'Hdr=false', 'SurfaceTextures=false'],
}


def variants(presets, costs):
    """(label, preset, option changes) in flying order."""
    out = []
    for i, p in enumerate(presets):
        out.append((p, p, ''))
        if costs and i > 0 and COSTLY.get(p):
            out += [(f'{p} {c}', p, c) for c in COSTLY[p]]
            out.append((f'{p} all off', p, ','.join(COSTLY[p])))
    return out


def run_once(preset, size, timed, seconds_limit=240, changes=''):
    data = tempfile.mkdtemp(prefix='quarvelline-bench-')
    try:
        with open(os.path.join(data, 'benchmark.flag'), 'w') as f:
            f.write(preset + '\n')
        env = dict(os.environ, QUARVELLINE_DATA_DIR=data, SDL_AUDIO_DRIVER='dummy')
        cmd = ['dotnet', os.path.join(BUILD, 'Quarvelline.Desktop.dll'), '--map', 'testing', '--size', size,
               '--uncapped'] + (['--pass-times'] if timed else []) + (['--bench-options', changes] if changes else [])
        if not os.environ.get('DISPLAY'):
            w, h = size.split('x')
            cmd = ['xvfb-run', '-a', '-s', f'-screen 0 {w}x{h}x24'] + cmd
        out = subprocess.run(cmd, env=env, capture_output=True, text=True, timeout=seconds_limit).stdout
    finally:
        shutil.rmtree(data, ignore_errors=True)
    done = re.search(r'\[Bench\] done: avg ([0-9.]+) fps', out)
    passes = re.search(r'\[Bench\] passes: (.*)', out)
    if not done:
        sys.exit(f'{preset}: no benchmark result\n{out[-2000:]}')
    times = {}
    if passes:
        for name, ms in re.findall(r'(\w+) ([0-9.]+) ms', passes.group(1)):
            times[name] = float(ms)
    return float(done.group(1)), times


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument('--presets', default='Low,Medium,High,Ultra')
    ap.add_argument('--rounds', type=int, default=1)
    ap.add_argument('--size', default='1280x720')
    ap.add_argument('--no-build', action='store_true')
    ap.add_argument('--costs', action='store_true')
    args = ap.parse_args()
    if not args.no_build:
        subprocess.run(['dotnet', 'build', '-c', 'Release', '-p:DevelopmentBuild=true', '-v', 'q', '-nologo',
                        os.path.join(ROOT, 'src', 'Quarvelline.Desktop'), '-o', BUILD], check=True,
                       stdout=subprocess.DEVNULL)
    presets = args.presets.split(',')
    flights = variants(presets, args.costs)
    results = {label: [] for label, _, _ in flights}
    timings = {}
    for r in range(args.rounds):
        for label, p, changes in flights:
            fps, _ = run_once(p, args.size, timed=False, changes=changes)
            results[label].append(fps)
            print(f'round {r + 1}: {label} {fps:.1f} fps', file=sys.stderr)
    # Pass times come from runs of their own: waiting for each pass to finish slows the frame a little.
    for p in presets:
        timings[p] = run_once(p, args.size, timed=True)[1]

    def median_fps(p):
        return statistics.median(results[p])

    def median_pass(p, name):
        return timings[p].get(name, 0.0)

    base = 1000.0 / median_fps(presets[0])
    names = []
    for p in presets:
        for n in timings[p]:
            if n not in names:
                names.append(n)
    print(f'Benchmark flyover, training ground, {args.size}, frame-rate cap off, {args.rounds} round(s), median')
    print(f'{"preset":8} {"fps":>7} {"frame ms":>9} {"x " + presets[0]:>7}  pass times (ms per frame, from a separate run that waits for each pass)')
    for label, p, changes in flights:
        fps = median_fps(label)
        ms = 1000.0 / fps
        if changes:
            saves = ms - 1000.0 / median_fps(p)
            print(f'  {label[len(p) + 1:]:22} {fps:7.1f} {ms:9.2f} {ms / base:7.2f}  {saves:+.2f} ms against {p}')
            continue
        detail = ', '.join(f'{n} {median_pass(p, n):.2f}' for n in names if median_pass(p, n) > 0)
        print(f'{p:8} {fps:7.1f} {ms:9.2f} {ms / base:7.2f}  {detail}')


if __name__ == '__main__':
    main()
