"""Shared pieces of the reliability scripts: the built game, a private X server, the save file's rules."""
import json
import math
import os
import subprocess
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
# The desktop tests' output folder holds the game and its diagnostics assembly side by side; BRIVOLT_APP names a copy.
APP = os.environ.get("BRIVOLT_APP") or os.path.join(ROOT, "tests", "Brivolt.Desktop.Tests", "bin", "Debug", "net10.0")


def build():
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "Brivolt.slnx"), "-v", "q", "-nologo"], check=True,
                   stdout=subprocess.DEVNULL)


class XServer:
    """Xvfb on a display it picks itself; stopped on exit."""

    def __enter__(self):
        # -noreset: without it the server resets when its last client goes (each killed game), and a game that
        # connects during the reset finds no display.
        self.process = subprocess.Popen(["Xvfb", "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset"],
                                        stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
        self.display = ":" + self.process.stdout.readline().strip()
        return self

    def __exit__(self, *_):
        self.process.terminate()
        self.process.wait(10)

    def xdo(self, *args):
        return subprocess.run(["xdotool", *args], env={**os.environ, "DISPLAY": self.display}, capture_output=True,
                              text=True, timeout=20).stdout


def start_game(x, data, args, log_to):
    env = {**os.environ, "DISPLAY": x.display}
    command = ["dotnet", os.path.join(APP, "Brivolt.dll"), "--data-dir", data, "--mute", *args]
    return subprocess.Popen(command, env=env, stdout=log_to, stderr=subprocess.STDOUT)


def wait_for_line(path, text, seconds=60, process=None):
    end = time.time() + seconds
    while time.time() < end:
        if os.path.exists(path):
            with open(path, encoding="utf-8", errors="replace") as f:
                if text in f.read():
                    return True
        if process is not None and process.poll() is not None:
            return False
        time.sleep(0.05)
    return False


def read_save(path):
    """The save's two maps by the game's own rules, or raises ValueError saying why the game would set it aside."""
    with open(path, "rb") as f:
        data = f.read()
    if data.startswith(b"\xef\xbb\xbf"):
        data = data[3:]
    text = data.decode("utf-8")  # UnicodeDecodeError is a ValueError
    root = json.loads(text)
    if not isinstance(root, dict) or ("ints" not in root and "floats" not in root):
        raise ValueError("not the save's shape")
    ints, floats = root.get("ints", {}), root.get("floats", {})
    if not isinstance(ints, dict) or not isinstance(floats, dict):
        raise ValueError("a section is not an object")
    for k, v in ints.items():
        if isinstance(v, bool) or not isinstance(v, (int, float)) or v != int(v) or not -2**31 <= v < 2**31:
            raise ValueError(f"int {k!r} is {v!r}")
        k.encode("utf-8")  # a lone surrogate cannot be encoded
    for k, v in floats.items():
        if isinstance(v, bool) or not isinstance(v, (int, float)) or not math.isfinite(v):
            raise ValueError(f"float {k!r} is {v!r}")
        k.encode("utf-8")
    return {k: int(v) for k, v in ints.items()}, {k: float(v) for k, v in floats.items()}


def fresh_folder(prefix):
    return tempfile.mkdtemp(prefix=prefix)
