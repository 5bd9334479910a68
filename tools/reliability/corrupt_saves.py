#!/usr/bin/env python3
"""
Corrupt and special save files: the real game starts in a real window (under a private Xvfb) on a data folder
whose prefs.json is one of the variants below, is stopped with SIGTERM once its first scene is on screen, and
must have started cleanly every time: the first scene shown, exit code 0, a readable save written at quit.
A variant the game cannot read must be kept aside (prefs.json.corrupt-<time>) with one warning naming it, and
reported by --check-content with exit 1 beforehand; a hand edit that keeps its meaning must load without one.

    tools/reliability/corrupt_saves.py

Prints one line per variant and a summary: clean starts (goal all) and files kept aside.
"""
import os
import signal
import subprocess
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import common  # noqa: E402

BOM = b"\xef\xbb\xbf"
GOOD = b'{"ints": {"CurrentLevel_0": 4}, "floats": {"MusicVolume": 0.5}}'


def big(count, pad=b""):
    body = b", ".join(b'"key%d": %d' % (i, i) for i in range(count))
    return b'{"ints": {' + body + b'}, "floats": {}}' + pad


# (name, what to make, whether the game can read it). Bytes are written as the file; a callable makes it.
VARIANTS = [
    ("empty file", b"", False),
    ("byte-order mark only", BOM, False),
    ("plain text", b"not json at all", False),
    ("cut short", b'{"ints": {"CurrentLevel_0": 4}', False),
    ("array at the top", b"[1, 2, 3]", False),
    ("string at the top", b'"prefs"', False),
    ("number at the top", b"42", False),
    ("null at the top", b"null", False),
    ("ints as an array", b'{"ints": [1, 2]}', False),
    ("int as a string", b'{"ints": {"CurrentLevel_0": "4"}}', False),
    ("int with a fraction", b'{"ints": {"CurrentLevel_0": 4.5}}', False),
    ("int beyond 32 bits", b'{"ints": {"CurrentLevel_0": 3000000000}}', False),
    ("int as true", b'{"ints": {"CurrentLevel_0": true}}', False),
    ("int of 1e400", b'{"ints": {"CurrentLevel_0": 1e400}}', False),
    ("float beyond 32 bits", b'{"floats": {"MusicVolume": 1e39}}', False),
    ("float as a string", b'{"floats": {"MusicVolume": "NaN"}}', False),
    ("float as null", b'{"floats": {"MusicVolume": null}}', False),
    ("floats as null", b'{"ints": {}, "floats": null}', False),
    ("neither section", b'{"name": "another program", "version": 3}', False),
    ("invalid byte in a key", b'{"ints": {"Current\xffLevel_0": 4}}', False),
    ("overlong UTF-8", b'{"ints": {"a\xc0\xaf": 4}}', False),
    ("UTF-8 cut at the end", GOOD + b" \xe2\x82", False),
    ("lone high surrogate key", b'{"ints": {"\\ud800": 1}, "floats": {}}', False),
    ("lone low surrogate key", b'{"ints": {}, "floats": {"\\udc00x": 0.5}}', False),
    ("UTF-16 file", "\ufeff" + GOOD.decode(), False),
    ("NUL bytes", b"\x00" * 64, False),
    ("random bytes", os.urandom(4096), False),
    ("nested ten thousand deep", b"[" * 10000 + b"]" * 10000, False),
    ("trailing text", GOOD + b" and more", False),
    ("comment", b"// saved\n" + GOOD, False),
    ("trailing commas", b'{"ints": {"CurrentLevel_0": 4,},}', False),
    ("2 MB of valid save", big(90000), False),
    ("1 MiB of spaces around a save", GOOD + b" " * (1 << 20), False),
    ("FIFO", "fifo", False),
    ("link to /dev/zero", "link:/dev/zero", False),
    ("link to /dev/urandom", "link:/dev/urandom", False),
    ("link to /dev/null", "link:/dev/null", False),
    ("link to itself", "link:prefs.json", False),
    ("byte-order mark and a save", BOM + GOOD, True),
    ("int written 7.0", b'{"ints": {"CurrentLevel_0": 7.0}, "floats": {}}', True),
    ("int written 1e1", b'{"ints": {"CurrentLevel_0": 1e1}, "floats": {}}', True),
    ("int written -0", b'{"ints": {"CurrentLevel_0": -0}, "floats": {}}', True),
    ("Windows line ends", GOOD.replace(b", ", b",\r\n"), True),
    ("emoji in a key", '{"ints": {"smile\U0001F600": 1}, "floats": {}}'.encode(), True),
    ("escaped surrogate pair", b'{"ints": {"\\ud83d\\ude00": 1}, "floats": {}}', True),
    ("ten thousand keys", big(10000), True),
    ("duplicate key", b'{"ints": {"CurrentLevel_0": 3, "CurrentLevel_0": 4}}', True),
    ("another version's section", b'{"ints": {"CurrentLevel_0": 4}, "floats": {}, "strings": {"name": "Ann"}}', True),
    # A link to a save that is not there now (a drive not mounted) is kept, renamed, rather than replaced.
    ("dangling link", "link:/nonexistent/prefs.json", False),
]


def make(path, what):
    if isinstance(what, bytes):
        with open(path, "wb") as f:
            f.write(what)
    elif isinstance(what, str) and what == "fifo":
        os.mkfifo(path)
    elif isinstance(what, str) and what.startswith("link:"):
        os.symlink(what[5:], path)
    else:
        with open(path, "w", encoding="utf-16") as f:
            f.write(what.lstrip("\ufeff"))


def main():
    if "--no-build" not in sys.argv:
        common.build()
    clean, kept, failures = 0, 0, []
    with common.XServer() as x:
        for i, (name, what, readable) in enumerate(VARIANTS, 1):
            data = common.fresh_folder("brivolt-corrupt-")
            save = os.path.join(data, "prefs.json")
            make(save, what)
            check = subprocess.run(["dotnet", os.path.join(common.APP, "Brivolt.dll"), "--check-content", "--data-dir", data],
                                   capture_output=True, text=True, timeout=120)
            problems = []
            reported = save in check.stdout
            if readable == reported or (check.returncode == 1) != (not readable):
                problems.append(f"--check-content exit {check.returncode}, {'named' if reported else 'did not name'} the save")
            shot = os.path.join(data, "shot.png")
            out = open(os.path.join(data, "out.txt"), "w")
            game = common.start_game(x, data, ["--size", "400x640", "--screenshot-after", "3", "--screenshot-path", shot], out)
            started = common.wait_for_line(os.path.join(data, "logs", "brivolt.log"), "First scene shown", 60, game)
            if started:
                common.wait_for_line(os.path.join(data, "logs", "brivolt.log"), "Screenshot saved", 20, game)
                game.send_signal(signal.SIGTERM)
            try:
                exit_code = game.wait(60)
            except subprocess.TimeoutExpired:
                game.kill()
                exit_code = "hung"
            out.close()
            with open(os.path.join(data, "logs", "brivolt.log"), encoding="utf-8", errors="replace") as f:
                log = f.read().splitlines()
            warnings = [l for l in log if "preferences file" in l and " warn " in l and "sections this version" not in l]
            aside = [f for f in os.listdir(data) if f.startswith("prefs.json.corrupt-")]
            if not started or exit_code != 0:
                problems.append(f"no clean start (exit {exit_code})")
            if readable and (aside or warnings):
                problems.append("a readable save was kept aside")
            if not readable and (len(aside) != 1 or len(warnings) != 1):
                problems.append(f"{len(aside)} file(s) kept aside, {len(warnings)} warning(s)")
            try:
                after = common.read_save(save)
                if readable and "CurrentLevel_0" in GOOD.decode() and isinstance(what, bytes) and b"CurrentLevel_0\": 4" in what \
                        and after[0].get("CurrentLevel_0") != 4:
                    problems.append("the hand-edited level did not survive")
            except (ValueError, OSError) as ex:
                problems.append(f"the save written at quit is not readable ({ex})")
            if not problems:
                clean += 1
            kept += len(aside)
            if problems:
                failures.append(name)
            print(f"{i:2} {name:34} {'readable' if readable else 'unusable':9} "
                  f"{'clean start' if not problems else 'FAILED: ' + '; '.join(problems)}"
                  f"{', kept aside' if aside else ''}", flush=True)
    print(f"\n{len(VARIANTS)} save variants: {clean} clean start(s) with the expected outcome, {kept} file(s) kept aside"
          + (f"; failed: {', '.join(failures)}" if failures else ""))
    return 0 if clean == len(VARIANTS) else 1


if __name__ == "__main__":
    sys.exit(main())
