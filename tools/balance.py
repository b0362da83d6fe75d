#!/usr/bin/env python3
"""The balance table: every built-in player over a range of seeds, one headless run of the game per seed.

    python3 tools/balance.py                      # seeds 1-30, 300 s each, all four players
    python3 tools/balance.py --players novice --seeds 1-10 --jobs 4

Each seed is a fresh process (`--headless --autoplay PLAYER --seed N --seconds S --report FILE`); the players let the
continue offer pass, so a run is one life. The reports are kept in --out (default: a folder under /tmp) and the
table is printed as Markdown: per player, the share of first runs that pass the level-2 gate, the median run, the
death rate per 10 s alive in the first six 10-second windows and in each level, and what ended the runs, by piece.
"""
import argparse, collections, concurrent.futures, json, os, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PLAYERS = ["novice", "casual", "skilled", "expert"]


def seeds(text):
    lo, _, hi = text.partition("-")
    return list(range(int(lo), int(hi or lo) + 1))


def run(player, seed, seconds, out):
    report = os.path.join(out, f"{player}-{seed}.json")
    data = tempfile.mkdtemp(prefix="rollway-balance-")
    cmd = ["dotnet", "run", "--no-build", "-c", "Release", "--project", os.path.join(ROOT, "src", "Rollway"), "--",
           "--headless", "--autoplay", player, "--seed", str(seed), "--seconds", str(seconds),
           "--report", report, "--data-dir", data]
    done = subprocess.run(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    if done.returncode != 0:
        raise RuntimeError(f"{player} seed {seed}: exit {done.returncode}: {done.stderr.strip()[-300:]}")
    with open(report) as f:
        return json.load(f)["runTable"]


def summarise(player, tables):
    runs = [r for t in tables for r in t]
    ended = [r for r in runs if r.get("endedBy")]
    first = [t[0] for t in tables if t]
    # A first run still going at the end of the seed's time has passed every gate it met.
    passed2 = sum(1 for r in first if r["levelsPassed"] >= 2)
    windows = []
    for k in range(6):
        lo, hi = 10 * k, 10 * (k + 1)
        alive = sum(max(0.0, min(r["seconds"], hi) - lo) for r in runs)
        died = sum(1 for r in runs if r.get("endedBy") and lo <= r["seconds"] < hi)
        windows.append((died, alive))
    # Per level: seconds spent in it over all runs, and the runs that ended in it.
    exposure, deaths = collections.Counter(), collections.Counter()
    for r in runs:
        marks = [0.0] + list(r.get("levelSeconds") or []) + [r["seconds"]]
        for level in range(len(marks) - 1):
            exposure[level] += max(0.0, marks[level + 1] - marks[level])
        if r.get("endedBy"):
            deaths[r["levelsPassed"]] += 1
    killers = collections.Counter((r["endedBy"]["piece"], r["endedBy"]["hazard"]) for r in ended)
    return dict(player=player, runs=len(runs), ended=len(ended), first=len(first), passed2=passed2,
                median_s=km_median(runs, "seconds"), median_m=km_median(runs, "distance"),
                within60=sum(1 for r in ended if r["seconds"] < 60), windows=windows,
                exposure=exposure, deaths=deaths, killers=killers)


def km_median(runs, key):
    """The median of a run's length, the runs cut short by the end of a seed's time counted as still alive there
    (Kaplan-Meier): None when more than half the runs would outlast every ended one."""
    order = sorted(runs, key=lambda r: (r[key], not r.get("endedBy")))
    at_risk, alive = len(order), 1.0
    for r in order:
        if r.get("endedBy"):
            alive *= 1.0 - 1.0 / at_risk
            if alive <= 0.5:
                return r[key]
        at_risk -= 1
    return None


def rate(d, alive_seconds):
    return 10.0 * d / alive_seconds if alive_seconds > 0 else float("nan")


def table(rows, seconds, seed_text):
    out = [f"Seeds {seed_text}, {seconds:g} s each, one life a run.", "",
           "| player | runs (ended) | first runs past the level-2 gate | median run | ended runs ending within 60 s | deaths per 10 s alive, windows 0-10 … 50-60 s |",
           "|---|---|---|---|---|---|"]
    for s in rows:
        w = " / ".join(f"{100 * rate(d, a):.0f} %" if a else "–" for d, a in s["windows"])
        med = "over the seed's time" if s["median_s"] is None else f"{s['median_m']:.0f} m, {s['median_s']:.0f} s"
        out.append(f"| {s['player']} | {s['runs']} ({s['ended']}) | {100 * s['passed2'] / max(1, s['first']):.0f} % | "
                   f"{med} | {100 * s['within60'] / max(1, s['ended']):.0f} % | {w} |")
    out += ["", "Death rate per 10 s alive, by level (levels with at least 60 s of play over all runs):", "",
            "| player | " + " | ".join(f"L{l}" for l in range(13)) + " |", "|---|" + "---|" * 13]
    for s in rows:
        cells = []
        for l in range(13):
            e = s["exposure"].get(l, 0.0)
            cells.append(f"{rate(s['deaths'].get(l, 0), e):.2f}" if e >= 60 else "–")
        out.append(f"| {s['player']} | " + " | ".join(cells) + " |")
    out += ["", "What ended the runs, by piece (hazard):", ""]
    for s in rows:
        top = ", ".join(f"{piece} ({hazard}) {n}" for (piece, hazard), n in s["killers"].most_common(8))
        out.append(f"- {s['player']}: {top or 'nothing'}")
    return "\n".join(out)


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--players", default=",".join(PLAYERS))
    ap.add_argument("--seeds", default="1-30", help="a range such as 1-30")
    ap.add_argument("--seconds", type=float, default=300)
    ap.add_argument("--jobs", type=int, default=6, help="runs at once (leave cores for others)")
    ap.add_argument("--out", default=None, help="folder for the reports")
    ap.add_argument("--no-build", action="store_true")
    a = ap.parse_args()
    players = [p for p in a.players.split(",") if p]
    out = a.out or tempfile.mkdtemp(prefix="rollway-balance-reports-")
    os.makedirs(out, exist_ok=True)
    if not a.no_build:
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "--nologo", os.path.join(ROOT, "src", "Rollway")],
                       check=True, stdout=subprocess.DEVNULL)
    jobs = {}
    with concurrent.futures.ThreadPoolExecutor(max_workers=max(1, a.jobs)) as pool:
        for p in players:
            for n in seeds(a.seeds):
                jobs[pool.submit(run, p, n, a.seconds, out)] = (p, n)
        results = collections.defaultdict(dict)
        for f in concurrent.futures.as_completed(jobs):
            p, n = jobs[f]
            results[p][n] = f.result()
    rows = [summarise(p, [results[p][n] for n in sorted(results[p])]) for p in players]
    print(table(rows, a.seconds, a.seeds))
    print(f"\nreports: {out}", file=sys.stderr)


if __name__ == "__main__":
    main()
