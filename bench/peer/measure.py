#!/usr/bin/env python3
"""One timed run of the peer or of Blockhold in a window under Xvfb, with software GL.

    measure.py peer RANGE [options]        the peer at viewing_range = RANGE
    measure.py blockhold RANGE [options]   our game at --view-distance RANGE (endless world)

Prints one JSON object (and writes it to --out): the mean frame time, the resident memory (peak and final,
from /proc/PID/status), and "command -> playable", seen on the screen: the first frame with the world drawn.
Every run gets a fresh home / data folder, so nothing generated or cached by an earlier run helps it.
See bench/peer/README.md for what each figure means and how it is taken.
"""
import argparse
import ctypes
import json
import multiprocessing
import os
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import time

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
SCREEN = "-screen 0 1920x1080x24"
WIDTH, HEIGHT = 1280, 720
PEER_BIN = "/usr/games/minetest"
PEER_GAME = "minetest_game"
GAME_DLL = os.environ.get("GAME_DLL") or os.path.join(REPO, "src/Blockhold.Desktop/bin/Release/net10.0/Blockhold.dll")

# The peer's settings: its defaults, but for the window, the range, no frame cap, no sound device and a fixed
# seed. The engine profiler prints its per-interval counters to the info log every second; the frame count in
# them ("Game::updateFrame") over the wall time between two prints is the mean frame time.
PEER_CONF = """\
screen_w = {w}
screen_h = {h}
autosave_screensize = false
fullscreen = false
vsync = false
fps_max = 1000
fps_max_unfocused = 1000
pause_on_lost_focus = false
viewing_range = {range}
fixed_map_seed = {seed}
mg_name = v7
enable_sound = false
server_announce = false
bind_address = 127.0.0.1
profiler_print_interval = 1
{reach}"""
# what the peer's main menu writes for a new world in this version
PEER_WORLD_MT = """\
gameid = {game}
backend = sqlite3
player_backend = sqlite3
auth_backend = sqlite3
mod_storage_backend = sqlite3
"""
# its server's defaults: map blocks (16 nodes) sent up to 12 away and generated up to 10 away
PEER_SEND_BLOCKS = 12
PEER_GENERATE_BLOCKS = 10


def peer_reach(args):
    """Lets the peer's server send and generate map blocks as far as the view range, where its defaults stop
    short of it (above 160 nodes), so that it draws what the range asks for; --peer-defaults keeps them."""
    blocks = -(-args.range // 16)
    if args.peer_defaults or blocks <= PEER_GENERATE_BLOCKS:
        return ""
    return "max_block_send_distance = %d\nmax_block_generate_distance = %d\n" % (
        max(blocks, PEER_SEND_BLOCKS), blocks)


PEER_IN_GAME = "Client::afterContentReceived() done"
PEER_FRAMES = re.compile(r"Game::updateFrame\(\): update frame \[ms\][ .]*?\s(\d+)x\s+([\d.]+)")


def read_status(pid):
    """VmRSS and VmHWM of a process in MB, or None once it is gone."""
    try:
        with open(f"/proc/{pid}/status") as f:
            text = f.read()
    except OSError:
        return None
    out = {}
    for key in ("VmRSS", "VmHWM"):
        m = re.search(key + r":\s+(\d+) kB", text)
        if m:
            out[key] = int(m.group(1)) / 1024.0
    return out


def children(pid):
    try:
        with open(f"/proc/{pid}/task/{pid}/children") as f:
            return [int(c) for c in f.read().split()]
    except OSError:
        return []


def comm(pid):
    try:
        with open(f"/proc/{pid}/comm") as f:
            return f.read().strip()
    except OSError:
        return ""


def environ(pid):
    try:
        with open(f"/proc/{pid}/environ", "rb") as f:
            items = f.read().split(b"\0")
    except OSError:
        return {}
    return dict(i.decode(errors="replace").split("=", 1) for i in items if b"=" in i)


class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int),
                ("format", ctypes.c_int), ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int),
                ("bitmap_unit", ctypes.c_int), ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int),
                ("depth", ctypes.c_int), ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]


class XWindowAttributes(ctypes.Structure):
    _fields_ = [("x", ctypes.c_int), ("y", ctypes.c_int), ("width", ctypes.c_int), ("height", ctypes.c_int),
                ("border_width", ctypes.c_int), ("depth", ctypes.c_int), ("visual", ctypes.c_void_p),
                ("root", ctypes.c_ulong), ("class_", ctypes.c_int), ("bit_gravity", ctypes.c_int),
                ("win_gravity", ctypes.c_int), ("backing_store", ctypes.c_int), ("backing_planes", ctypes.c_ulong),
                ("backing_pixel", ctypes.c_ulong), ("save_under", ctypes.c_int), ("colormaps", ctypes.c_ulong),
                ("map_installed", ctypes.c_int), ("map_state", ctypes.c_int), ("all_event_masks", ctypes.c_long),
                ("your_event_mask", ctypes.c_long), ("do_not_propagate_mask", ctypes.c_long),
                ("override_redirect", ctypes.c_int), ("screen", ctypes.c_void_p)]


class Screen:
    """Reads the game's window on the virtual display with plain Xlib calls (cheap enough to poll)."""

    def __init__(self, display, xauthority):
        if xauthority:
            os.environ["XAUTHORITY"] = xauthority
        self.x = ctypes.CDLL("libX11.so.6")
        self.x.XOpenDisplay.restype = ctypes.c_void_p
        self.x.XOpenDisplay.argtypes = [ctypes.c_char_p]
        self.x.XDefaultRootWindow.restype = ctypes.c_ulong
        self.x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
        self.x.XQueryTree.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong),
                                      ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.POINTER(ctypes.c_ulong)),
                                      ctypes.POINTER(ctypes.c_uint)]
        self.x.XGetWindowAttributes.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(XWindowAttributes)]
        self.x.XGetImage.restype = ctypes.POINTER(XImage)
        self.x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint,
                                     ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
        self.x.XFree.argtypes = [ctypes.c_void_p]
        self.x.XSetErrorHandler.restype = ctypes.c_void_p
        # a window that goes away between two calls must not end this process
        self._handler = ctypes.CFUNCTYPE(ctypes.c_int, ctypes.c_void_p, ctypes.c_void_p)(lambda d, e: 0)
        self.x.XSetErrorHandler(self._handler)
        self.dpy = self.x.XOpenDisplay(display.encode())
        if not self.dpy:
            raise OSError("cannot open display " + display)
        self.root = self.x.XDefaultRootWindow(self.dpy)

    def find_window(self):
        """The viewable top-level window of the game's size, searched two levels deep (for a wrapper window)."""
        def kids(w):
            r, p, n = ctypes.c_ulong(), ctypes.c_ulong(), ctypes.c_uint()
            lst = ctypes.POINTER(ctypes.c_ulong)()
            if not self.x.XQueryTree(self.dpy, w, ctypes.byref(r), ctypes.byref(p), ctypes.byref(lst), ctypes.byref(n)):
                return []
            out = [lst[i] for i in range(n.value)]
            if lst:
                self.x.XFree(lst)
            return out
        for w in kids(self.root) + [k for t in kids(self.root) for k in kids(t)]:
            a = XWindowAttributes()
            if self.x.XGetWindowAttributes(self.dpy, w, ctypes.byref(a)) and a.map_state == 2 \
                    and a.width == WIDTH and a.height == HEIGHT:
                return w
        return None

    def grab(self, window):
        """The window's pixels as (bytes, bytes_per_line), BGRx, or None."""
        img = self.x.XGetImage(self.dpy, window, 0, 0, WIDTH, HEIGHT, 0xFFFFFFFF, 2)
        if not img:
            return None
        im = img.contents
        data = ctypes.string_at(im.data, im.bytes_per_line * im.height) if im.bits_per_pixel == 32 else None
        bpl = im.bytes_per_line
        self.x.XFree(ctypes.c_void_p(im.data))
        self.x.XFree(img)
        return (data, bpl) if data else None


def ground_share(data, bpl):
    """The share of a grid over the view above the item bar that shows ground: a coloured pixel whose blue is
    not its strongest channel (grass, leaves, wood, soil, sand). A blank view, fog, the grey of a world not yet
    there, sky and clouds have none; a drawn world has plenty."""
    hits = 0
    n = 0
    for gy in range(24):
        y = int(HEIGHT * (0.06 + 0.66 * gy / 23))
        row = y * bpl
        for gx in range(48):
            x = int(WIDTH * (0.04 + 0.92 * gx / 47))
            o = row + 4 * x
            b, g, r = data[o], data[o + 1], data[o + 2]
            if max(r, g, b) - min(r, g, b) > 30 and b < max(r, g):
                hits += 1
            n += 1
    return hits / n


def write_png(path, data, bpl):
    """Saves a grabbed frame (through a PPM and ImageMagick's convert, both plain tools)."""
    ppm = path + ".ppm"
    with open(ppm, "wb") as f:
        f.write(b"P6 %d %d 255\n" % (WIDTH, HEIGHT))
        for y in range(HEIGHT):
            row = data[y * bpl: y * bpl + 4 * WIDTH]
            px = bytearray(3 * WIDTH)
            px[0::3] = row[2::4]
            px[1::3] = row[1::4]
            px[2::3] = row[0::4]
            f.write(px)
    subprocess.run(["/usr/bin/convert", ppm, path], check=False)
    os.remove(ppm)


def watch_screen(args, game_pid, t0, in_game, stop, out_path):
    """Runs in a child process: Xlib ends the process it runs in when the display goes away under it, and the
    display goes when the game quits. Writes what it saw to out_path as it goes."""
    def now():
        return time.monotonic() - t0
    seen = {"series": [], "firstWorld": None}

    def save():
        with open(out_path + ".tmp", "w") as f:
            json.dump(seen, f)
        os.replace(out_path + ".tmp", out_path)
    env = {}
    while not stop.is_set() and "DISPLAY" not in env:
        env = environ(game_pid)
        time.sleep(0.01)
    try:
        screen = Screen(env["DISPLAY"], env.get("XAUTHORITY"))
    except (OSError, KeyError) as e:
        print("screen watch: %s" % e, file=sys.stderr)
        return
    window = None
    dumped = []
    while not stop.is_set() and now() < 20.0:
        if window is None:
            window = screen.find_window()
            if window is None:
                time.sleep(0.01)
                continue
        t = now()
        frame = screen.grab(window)
        if frame is None:
            window = None
            continue
        share = ground_share(*frame)
        seen["series"].append((round(t, 3), round(share, 3)))
        if args.keep and t < args.dump_until:
            dumped.append((t, frame))
        since = in_game.value
        if since >= 0 and t >= since and share >= args.ground_share:
            seen["firstWorld"] = t
            save()
            if args.keep:
                write_png(os.path.join(args.keep, "first-world-frame.png"), *frame)
            break
        time.sleep(0.015)
    save()
    # one look at the world later on, to check that the run really drew it
    if args.shot and window is not None:
        while not stop.is_set() and now() < args.shot_at:
            time.sleep(0.05)
        frame = screen.grab(window) if not stop.is_set() else None
        if frame:
            write_png(args.shot, *frame)
    for t, frame in dumped:
        write_png(os.path.join(args.keep, "frame-%06.3f.png" % t), *frame)



class Run:
    def __init__(self, args):
        self.args = args
        self.t0 = None
        self.lines = []          # (seconds since the command, text) of the peer's log
        self.samples = []        # (seconds, VmRSS, VmHWM)
        self.game_pid = None
        self.stopped_at = 1e9
        self.final = None        # the peer's memory just before it is asked to stop
        self.stop = threading.Event()
        # when the game is in play (the peer: its log's marker; ours: from the start), for the screen watcher
        self.in_game = multiprocessing.Value("d", -1.0 if args.game == "peer" else 0.0)
        self.screen_stop = multiprocessing.Event()

    def now(self):
        return time.monotonic() - self.t0

    def find_game(self, launcher):
        want = "minetest" if self.args.game == "peer" else "dotnet"
        while not self.stop.is_set():
            for c in children(launcher):
                if comm(c).startswith(want):
                    return c
            if launcher_gone(launcher):
                return None
            time.sleep(0.005)
        return None

    def read_log(self, stream, sink):
        for line in stream:
            t = self.now()
            self.lines.append((t, line.rstrip("\n")))
            if self.in_game.value < 0 and PEER_IN_GAME in line:
                self.in_game.value = t
            sink.write("%8.3f %s" % (t, line))
        sink.flush()

    def watch_memory(self):
        while not self.stop.is_set():
            s = read_status(self.game_pid)
            if s is None:
                break
            if "VmRSS" not in s:     # a process that has exited and not been reaped yet
                break
            self.samples.append((self.now(), s.get("VmRSS", 0.0), s.get("VmHWM", 0.0)))
            self.stop.wait(0.25)

    def in_game_since(self):
        """When the game was in play: for the peer, the time of its log's marker (None before it)."""
        v = self.in_game.value
        return None if v < 0 else v

    def go(self):
        a = self.args
        home = tempfile.mkdtemp(prefix="peerbench-%s-" % a.game)
        try:
            return self._go(home)
        finally:
            if a.keep:
                for name in os.listdir(home):
                    if name.endswith((".txt", ".json", ".log")):
                        shutil.copy(os.path.join(home, name), a.keep)
            shutil.rmtree(home, ignore_errors=True)

    def _go(self, home):
        a = self.args
        env = dict(os.environ, LIBGL_ALWAYS_SOFTWARE="1")
        # software GL keeps the shaders it compiled on disk: a fresh folder in the run's home unless given one, so
        # neither game is helped by an earlier run unless both are (side-by-side.sh warms one for each)
        env["MESA_SHADER_CACHE_DIR"] = a.shader_cache or os.path.join(home, "shader-cache")
        if a.game == "peer":
            world = os.path.join(home, "world")
            os.makedirs(world)
            with open(os.path.join(world, "world.mt"), "w") as f:
                f.write(PEER_WORLD_MT.format(game=PEER_GAME))
            conf = os.path.join(home, "peer.conf")
            with open(conf, "w") as f:
                f.write(PEER_CONF.format(w=WIDTH, h=HEIGHT, range=a.range, seed=a.seed, reach=peer_reach(a)))
            env["HOME"] = home
            cmd = [PEER_BIN, "--config", conf, "--go", "--gameid", PEER_GAME, "--world", world, "--info"]
        else:
            data = os.path.join(home, "data")
            os.makedirs(data)
            # no frame-rate cap and no vertical sync, as for the peer: the frame time is then the work of a frame
            with open(os.path.join(data, "prefs.json"), "w") as f:
                json.dump({"version": 1, "ints": {"FrameRateKey": 0, "VSyncKey": 0}, "floats": {}}, f)
            report = os.path.join(home, "report.json")
            cmd = ["dotnet", GAME_DLL, "--data-dir", data, "--world", "E", "--world-seed", str(a.seed),
                   "--mode", "free", "--seconds", str(a.seconds), "--report", report]
            if not a.classic:
                cmd[6:6] = ["--world-kind", "endless", "--view-distance", str(a.range)]
        log_path = os.path.join(home, "log.txt")
        sink = open(log_path, "w")
        self.t0 = time.monotonic()
        launcher = subprocess.Popen(["xvfb-run", "-a", "-s", SCREEN] + cmd, env=env, stdin=subprocess.DEVNULL,
                                    stdout=subprocess.DEVNULL if a.game == "peer" else sink,
                                    stderr=subprocess.PIPE if a.game == "peer" else subprocess.STDOUT,
                                    text=True, start_new_session=True)
        reader = None
        if a.game == "peer":
            reader = threading.Thread(target=self.read_log, args=(launcher.stderr, sink), daemon=True)
            reader.start()
        self.game_pid = self.find_game(launcher.pid)
        if self.game_pid is None:
            launcher.wait()
            raise SystemExit("the game did not start (run with --keep DIR to keep its log)")
        mem = threading.Thread(target=self.watch_memory, daemon=True)
        seen_path = os.path.join(home, "screen.json")
        scr = multiprocessing.get_context("fork").Process(
            target=watch_screen, args=(a, self.game_pid, self.t0, self.in_game, self.screen_stop, seen_path),
            daemon=True)
        mem.start()
        scr.start()
        timed_out = False
        if a.game == "peer":
            # stands still for the whole run; a polite stop after a.seconds from the command
            while self.now() < a.seconds and launcher.poll() is None:
                time.sleep(0.05)
            last = read_status(self.game_pid)
            if last and "VmRSS" in last:
                self.final = (self.now(), last["VmRSS"], last["VmHWM"])
            self.screen_stop.set()
            scr.join(10)
            # after this the peer shows its shutting-down screen for a while, still printing frames
            self.stopped_at = self.now()
            os.kill(self.game_pid, signal.SIGTERM)
        try:
            launcher.wait(timeout=a.seconds + 60)
        except subprocess.TimeoutExpired:
            timed_out = True
            os.killpg(launcher.pid, signal.SIGKILL)
            launcher.wait()
        self.stop.set()
        if reader:
            reader.join(5)
        mem.join(2)
        self.screen_stop.set()
        scr.join(10)
        if scr.is_alive():
            scr.kill()
        sink.close()
        try:
            with open(seen_path) as f:
                seen = json.load(f)
        except (OSError, ValueError):
            seen = {"series": [], "firstWorld": None}
        result = {"game": a.game, "range": a.range, "seed": a.seed, "seconds": a.seconds,
                  "timedOut": timed_out, "exitCode": launcher.returncode}
        if self.final:
            self.samples.append(self.final)
        if self.samples:
            result["peakMB"] = round(max(s[2] for s in self.samples), 1)
            last = self.final or self.samples[-1]
            result["finalMB"] = round(last[1], 1)
            result["finalAt"] = round(last[0], 2)
        first = seen["firstWorld"]
        result["playableSeconds"] = round(first, 3) if first is not None else None
        # how long the screen showed no world after the game was in play, and the most ground seen meanwhile
        since = self.in_game_since()
        series = seen["series"][:-1] if first is not None else seen["series"]   # the last one showed the world
        before = [x for x in series if since is not None and x[0] >= since]
        if before:
            result["blankSeconds"] = round((first if first is not None else before[-1][0]) - before[0][0], 3)
            result["blankGroundMax"] = max(x[1] for x in before)
        if a.game == "peer":
            result.update(self.peer_figures())
        else:
            result.update(self.game_figures(os.path.join(home, "report.json")))
        return result

    def peer_figures(self):
        a = self.args
        prints = []   # (seconds, frames in the interval, mean ms of its update-frame section)
        for t, text in self.lines:
            m = PEER_FRAMES.search(text)
            if m:
                prints.append((t, int(m.group(1)), float(m.group(2))))
        out = {"inGameSeconds": round(self.in_game_since() or -1, 3)}

        def window(lo, hi):
            inside = [p for p in prints if lo <= p[0] <= hi]
            if len(inside) < 2:
                return None
            frames = sum(p[1] for p in inside[1:])
            wall = inside[-1][0] - inside[0][0]
            update = sum(p[1] * p[2] for p in inside[1:]) / frames if frames else 0
            return {"frameMs": round(1000.0 * wall / frames, 2) if frames else None, "frames": frames,
                    "updateFrameMs": round(update, 2), "from": round(inside[0][0], 2), "to": round(inside[-1][0], 2)}
        steady = window(a.steady_from, min(a.steady_to, self.stopped_at))
        if steady:
            out["frameMsMean"] = steady["frameMs"]
            out["steady"] = steady
        whole = window(0, self.stopped_at)
        if whole:
            out["whole"] = whole
        return out

    def game_figures(self, report_path):
        out = {}
        try:
            with open(report_path) as f:
                rep = json.load(f)
        except (OSError, ValueError):
            return {"report": None}
        frames = rep.get("frames") or 0
        if frames:
            out["frameMsMean"] = round(1000.0 * rep.get("loopSeconds", 0) / frames, 2)
        keys = ("frames", "loopSeconds", "frameStepMsMean", "renderMsMean", "frameMsMax", "secondsToPlayable",
                "secondsToViewFilled", "worldKind", "viewDistance", "columnsLoaded", "chunksMeshed",
                "streamMainThreadMsMax", "managedHeapMB", "gcCollections", "chunks")
        out["report"] = {k: rep[k] for k in keys if k in rep}
        if "frameStepMsMean" in rep and "renderMsMean" in rep:
            out["stepPlusRenderMs"] = round(rep["frameStepMsMean"] + rep["renderMsMean"], 2)
        return out


def launcher_gone(pid):
    try:
        os.kill(pid, 0)
        return False
    except OSError:
        return True


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("game", choices=["peer", "blockhold"])
    p.add_argument("range", type=int, help="view range in blocks")
    p.add_argument("--seconds", type=float, default=40, help="length of the run (default 40)")
    p.add_argument("--seed", type=int, default=None, help="map seed (peer default 1, ours 5)")
    p.add_argument("--steady-from", type=float, default=15)
    p.add_argument("--steady-to", type=float, default=35)
    p.add_argument("--ground-share", type=float, default=0.1,
                   help="a frame with at least this share of ground-coloured pixels shows the world (default 0.1)")
    p.add_argument("--peer-defaults", action="store_true",
                   help="the peer: keep its server's send and generate distances (they stop at 192 and 160 nodes)")
    p.add_argument("--shader-cache", help="the folder software GL keeps compiled shaders in (default: a fresh one each run)")
    p.add_argument("--classic", action="store_true", help="ours: the Classic world (no --world-kind/--view-distance)")
    p.add_argument("--keep", help="a folder to keep the logs, the first world frame and the screen series in")
    p.add_argument("--dump-until", type=float, default=0,
                   help="with --keep: save every frame grabbed before this many seconds (to check the screen test)")
    p.add_argument("--shot", help="a PNG of the window taken at --shot-at seconds")
    p.add_argument("--shot-at", type=float, default=20)
    p.add_argument("--out", help="also write the JSON here")
    a = p.parse_args()
    if a.seed is None:
        a.seed = 1 if a.game == "peer" else 5
    if a.keep:
        os.makedirs(a.keep, exist_ok=True)
    result = Run(a).go()
    text = json.dumps(result)
    print(text)
    if a.out:
        with open(a.out, "w") as f:
            f.write(text + "\n")


if __name__ == "__main__":
    main()
