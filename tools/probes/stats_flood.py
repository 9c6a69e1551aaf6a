#!/usr/bin/env python3
"""Floods the statistics route of a standalone backend from outside the process with wrk, on SQLite and on
PostgreSQL back to back, and prints one summary line per store.

    python3 tools/probes/stats_flood.py [--stores sqlite,pg] [--seconds 30] [--connections 64] [--accounts 300]
    python3 tools/probes/stats_flood.py --url http://127.0.0.1:PORT [--wal DIR/backend.db-wal] [--pg CONNINFO]

It builds the server in Release once; then, for each store, it starts the backend standalone on a fresh database
(SQLite in a temporary folder; PostgreSQL in a private cluster of its own under /tmp, run as the postgres user
when started as root), creates the device accounts (ten per client address, 127.0.3.x, so the per-address
account limit is not what is measured), warms up, then runs wrk with stats_flood.lua for the measured time.
Meanwhile it samples the SQLite write-ahead log's size every 100 ms, and PostgreSQL's pg_stat_activity every
second (the line reports the sample nearest the middle of the run). Each post adds one puck, so afterwards the
board's total is set against the posts answered, and what the flood left in the rank tables is counted. With --url it probes a backend that is
already running; give --wal or --pg to watch its store.

The last lines are, one per store:
    wrk stats sqlite: <n> req/s, p50 <t> ms, p99 <t> ms, <n> non-2xx, <n> timeouts, wal peak <n> MB
    wrk stats pg: <n> req/s, p50 <t> ms, p99 <t> ms, <n> non-2xx, <n> timeouts, <n> lock waits
req/s counts every answer wrk got; the percentiles are of answered requests (a timed-out one has no latency).
"""
import argparse
import concurrent.futures
import glob
import http.client
import json
import os
import re
import shutil
import signal
import socket
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
LUA = os.path.join(ROOT, "tools", "probes", "stats_flood.lua")
ACCOUNTS_PER_ADDRESS = 10


def free_port():
    with socket.socket() as s:
        s.bind(("127.0.0.1", 0))
        return s.getsockname()[1]


def call(base, method, path, body=None, source="127.0.0.1", timeout=30):
    conn = http.client.HTTPConnection(base[0], base[1], timeout=timeout, source_address=(source, 0))
    try:
        data = json.dumps(body).encode() if body is not None else None
        conn.request(method, path, body=data, headers={"Content-Type": "application/json"})
        response = conn.getresponse()
        return response.status, response.read().decode("utf-8", "replace")
    finally:
        conn.close()


def wait_ready(base, process, seconds=90):
    stop = time.monotonic() + seconds
    while time.monotonic() < stop:
        if process is not None and process.poll() is not None:
            raise SystemExit(f"the backend exited with {process.returncode} before it was ready")
        try:
            if call(base, "GET", "/ready", timeout=2)[0] == 200:
                return
        except OSError:
            pass
        time.sleep(0.25)
    raise SystemExit(f"the backend at {base[0]}:{base[1]} was not ready after {seconds} s")


def create_accounts(base, count, path):
    """Device accounts, ten per client address so the account creation limit never answers."""
    def one(i):
        source = f"127.0.3.{i // ACCOUNTS_PER_ADDRESS + 1}"
        status, text = call(base, "POST", "/v1/auth/device", {"deviceId": os.urandom(16).hex(), "createAccount": True}, source=source)
        if status != 200:
            raise SystemExit(f"device sign-in from {source}: {status} {text}")
        answer = json.loads(text)
        return answer["entityId"], answer["sessionToken"]

    with concurrent.futures.ThreadPoolExecutor(16) as pool:
        accounts = list(pool.map(one, range(count)))
    with open(path, "w", encoding="ascii") as file:
        file.writelines(f"{entity} {token}\n" for entity, token in accounts)


class Sampler:
    """Calls sample() every interval on a thread of its own until stopped."""

    def __init__(self, interval, sample):
        self.interval, self.sample = interval, sample
        self.stopped = threading.Event()
        self.thread = threading.Thread(target=self.run, daemon=True)
        self.thread.start()

    def run(self):
        while not self.stopped.is_set():
            self.sample()
            self.stopped.wait(self.interval)

    def stop(self):
        self.stopped.set()
        self.thread.join()
        self.sample()


class WalWatch:
    def __init__(self, wal):
        self.wal, self.peak, self.last, self.cuts = wal, 0, 0, 0
        self.sampler = Sampler(0.1, self.sample)

    def sample(self):
        before = self.last
        try:
            self.last = os.path.getsize(self.wal)
        except OSError:
            self.last = 0
        self.peak = max(self.peak, self.last)
        # A log cut back by a truncating checkpoint (or to the journal size limit) between two samples.
        self.cuts += before - self.last > 8 * 2**20


class Activity:
    """pg_stat_activity of the backend's database: sessions waiting on locks, and what the others wait on."""
    QUERY = ("select count(*) filter (where wait_event_type = 'Lock'), count(*) filter (where state = 'active'), "
             "count(*) filter (where state = 'idle in transaction'), count(*), "
             "coalesce(string_agg(distinct wait_event_type || ':' || wait_event, ' '), ''), "
             "coalesce(string_agg(distinct left(regexp_replace(query, '\\s+', ' ', 'g'), 70), ' | ') filter (where wait_event_type = 'Lock'), '') "
             "from pg_stat_activity where datname = current_database() and pid <> pg_backend_pid()")

    def __init__(self, psql):
        self.psql, self.samples = psql, []
        self.sampler = Sampler(1.0, self.sample)

    def sample(self):
        answer = subprocess.run(self.psql + ["-Atc", self.QUERY], capture_output=True, text=True, timeout=10)
        if answer.returncode == 0 and answer.stdout.strip():
            locks, active, in_transaction, total, waits, held_up = answer.stdout.strip().split("|", 5)
            self.samples.append((time.monotonic(), int(locks), int(active), int(in_transaction), int(total), waits, held_up))


def board_total(base, accounts):
    """The sum of PucksCollected over the current week's board, read page by page with one account's session."""
    with open(accounts, encoding="ascii") as file:
        token = file.readline().split()[1]
    total, start = 0, 0
    while True:
        conn = http.client.HTTPConnection(base[0], base[1], timeout=30)
        conn.request("GET", f"/v1/leaderboards/PucksCollected?start={start}&max=50", headers={"Authorization": "Bearer " + token})
        response = conn.getresponse()
        text = response.read().decode()
        conn.close()
        if response.status != 200:
            raise SystemExit(f"leaderboard read: {response.status} {text}")
        entries = json.loads(text)["entries"]
        total += sum(e["value"] for e in entries)
        if len(entries) < 50:
            return total
        start += 50


LEFTOVERS = ("select (select count(*) from rank_buckets), (select coalesce(sum(case when players = 0 then 1 else 0 end), 0) from rank_buckets), "
             "(select count(*) from rank_bucket_changes)")


def leftovers(wal, psql):
    """What the flood left in the rank tables: bucket rows, of them the empty ones, and changes not folded yet."""
    if psql:
        answer = subprocess.run(psql + ["-Atc", LEFTOVERS + ", pg_total_relation_size('rank_buckets') + pg_total_relation_size('rank_bucket_changes'), "
                                        "pg_total_relation_size('rank_bucket_changes'), n_dead_tup, autovacuum_count "
                                        "from pg_stat_user_tables where relname = 'rank_bucket_changes'"],
                                capture_output=True, text=True, timeout=30)
        return [int(v) for v in answer.stdout.strip().split("|")] if answer.returncode == 0 else None
    import sqlite3
    database = wal[:-len("-wal")]
    with sqlite3.connect(f"file:{database}?mode=ro", uri=True) as connection:
        return list(connection.execute(LEFTOVERS).fetchone()) + [os.path.getsize(database)]


def answered(figures):
    return sum(int(c) for s, c in (p.split(":") for p in figures["statuses"].split(",") if p) if 200 <= int(s) <= 299)


def run_wrk(url, accounts, args, seconds, quiet=False):
    command = ["wrk", f"-t{args.threads}", f"-c{args.connections}", f"-d{seconds}s", f"--timeout={args.timeout}s",
               "--latency", "-s", LUA, url, "--", accounts, str(args.threads)]
    answer = subprocess.run(command, capture_output=True, text=True)
    if answer.returncode != 0:
        raise SystemExit(f"wrk failed ({answer.returncode}): {answer.stderr}")
    if not quiet:
        print(answer.stdout.rstrip())
    line = next((l for l in answer.stdout.splitlines() if l.startswith("stats-flood ")), None)
    if line is None:
        raise SystemExit("wrk printed no stats-flood line:\n" + answer.stdout + answer.stderr)
    return dict(re.findall(r"(\w+)=(\S*)", line))


def cpu_seconds(pids):
    """User and system time of the given processes and their children that are still running."""
    pids, total = set(pids), 0.0
    for entry in os.listdir("/proc"):
        if not entry.isdigit():
            continue
        try:
            with open(f"/proc/{entry}/stat", encoding="ascii") as file:
                fields = file.read().rsplit(")", 1)[1].split()
        except OSError:
            continue
        if int(entry) in pids or int(fields[1]) in pids:
            total += (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")
    return total


def probe(url, args, wal=None, psql=None, processes=None):
    """Creates the accounts, warms up, runs the measured flood; the summary's figures."""
    base = (url.split("//")[1].split(":")[0], int(url.rsplit(":", 1)[1].rstrip("/")))
    work = tempfile.mkdtemp(prefix="stats-flood-")
    try:
        accounts = os.path.join(work, "accounts.txt")
        create_accounts(base, args.accounts, accounts)
        print(f"{args.accounts} device accounts created; warm-up {args.warmup} s, then {args.seconds} s at {args.connections} connections")
        watch = WalWatch(wal) if wal else None
        warm = run_wrk(url, accounts, args, args.warmup, quiet=True) if args.warmup > 0 else None
        activity = Activity(psql) if psql else None
        started, load = time.monotonic(), os.getloadavg()[0]
        cpu = {name: cpu_seconds(pids) for name, pids in (processes or {}).items()}
        figures = run_wrk(url, accounts, args, args.seconds)
        elapsed = time.monotonic() - started
        figures["cpu"] = {name: (cpu_seconds(pids) - cpu[name]) / elapsed for name, pids in (processes or {}).items()}
        figures["load"] = (load, os.getloadavg()[0])
        if activity:
            activity.sampler.stop()
            figures["activity"] = activity.samples
            figures["middle"] = started + args.seconds / 2
        if watch:
            watch.sampler.stop()
            figures["wal_peak"], figures["wal_cuts"] = watch.peak, watch.cuts
            time.sleep(3)
            watch.sample()
            figures["wal_after"] = watch.last
        time.sleep(1)
        runs = [f for f in (warm, figures) if f]
        figures["board"] = board_total(base, accounts)
        figures["answered"] = sum(answered(f) for f in runs)
        figures["unsure"] = sum(args.connections + int(f["timeouts"]) for f in runs)
        if wal or psql:
            figures["leftovers"] = leftovers(wal, psql)
        return figures
    finally:
        shutil.rmtree(work, ignore_errors=True)


def summary(store, f):
    seconds = int(f["duration_us"]) / 1e6
    line = (f"wrk stats {store}: {int(f['requests']) / seconds:.0f} req/s, p50 {int(f['p50_us']) / 1000:.2f} ms, "
            f"p99 {int(f['p99_us']) / 1000:.2f} ms, {f['non2xx']} non-2xx, {f['timeouts']} timeouts")
    extra = f["board"] - f["answered"]
    verdict = "as answered" if 0 <= extra <= f["unsure"] else ("POSTS LOST" if extra < 0 else "MORE THAN WAS POSTED")
    notes = [f"answers {f['statuses']}", f"max {int(f['max_us']) / 1000:.1f} ms",
             f"socket errors connect {f['connect']} read {f['read']} write {f['write']}",
             f"board total {f['board']} pucks for {f['answered']} posts answered 2xx, warm-up included "
             f"({extra:+d}; up to +{f['unsure']} were in flight at wrk's stop or timed out): {verdict}"]
    notes.append(f"load average {f['load'][0]:.0f} at the start, {f['load'][1]:.0f} at the end"
                 + "".join(f"; {name} used {cores:.1f} cores" for name, cores in f["cpu"].items()))
    if f.get("leftovers"):
        buckets, empty, changes, size, *changes_table = f["leftovers"]
        notes.append(f"rank buckets {buckets} rows ({empty} empty), {changes} changes not folded, "
                     f"{'those two tables' if 'activity' in f else 'database file'} {size / 2**20:.1f} MB")
        if changes_table:
            notes.append(f"the changes table {changes_table[0] / 2**20:.1f} MB with {changes_table[1]} dead rows, "
                         f"vacuumed {changes_table[2]} times by autovacuum")
    if "wal_peak" in f:
        line += f", wal peak {f['wal_peak'] / 2**20:.1f} MB"
        notes.append(f"wal cut back {f['wal_cuts']} times during the floods, {f['wal_after'] / 2**20:.1f} MB 3 s after")
    if "activity" in f:
        samples = f["activity"]
        if samples:
            middle = min(samples, key=lambda s: abs(s[0] - f["middle"]))
            line += f", {middle[1]} lock waits"
            worst = max(samples, key=lambda s: s[1])
            notes.append(f"mid-run pg_stat_activity: {middle[2]} active and {middle[3]} idle in a transaction of {middle[4]} sessions, "
                         f"waiting on [{middle[5]}]; most lock waits in any of {len(samples)} samples {worst[1]}"
                         + (f", in [{worst[6]}]" if worst[1] else ""))
        else:
            line += ", ? lock waits"
            notes.append("pg_stat_activity could not be read")
    return line, f"  {store}: " + "; ".join(notes)


class Postgres:
    """A private cluster in a temporary folder, stopped and removed on close."""

    def __init__(self, port, fsync):
        bin_dir = os.path.dirname(os.path.realpath(shutil.which("initdb") or "/usr/local/bin/initdb"))
        self.folder = tempfile.mkdtemp(prefix="stats-flood-pg-")
        self.as_pg = []
        if os.geteuid() == 0:
            shutil.chown(self.folder, "postgres")
            self.as_pg = ["runuser", "-u", "postgres", "--"]
        self.pg_ctl = self.as_pg + [os.path.join(bin_dir, "pg_ctl"), "-D", os.path.join(self.folder, "data")]
        self.port = port
        options = f"-p {port} -k {self.folder} -c listen_addresses=127.0.0.1 -c max_connections=200 -c fsync={'on' if fsync else 'off'}"
        self.psql = ["psql", "-h", "127.0.0.1", "-p", str(port), "-U", "postgres", "-d", "frostbrush_probe", "-v", "ON_ERROR_STOP=1"]
        try:
            for step in (self.as_pg + [os.path.join(bin_dir, "initdb"), "-D", os.path.join(self.folder, "data"), "-U", "postgres",
                                       "--auth=trust", "-E", "UTF8", "--no-sync"],
                         self.pg_ctl + ["-l", os.path.join(self.folder, "server.log"), "-w", "-o", options, "start"],
                         ["psql", "-h", "127.0.0.1", "-p", str(port), "-U", "postgres", "-d", "postgres", "-Atc", "create database frostbrush_probe"]):
                answer = subprocess.run(step, capture_output=True, text=True)
                if answer.returncode != 0:
                    raise SystemExit(f"the private PostgreSQL cluster did not start: {' '.join(step[:6])}... answered {answer.returncode}: "
                                     f"{answer.stderr.strip() or answer.stdout.strip()}")
        except BaseException:
            self.close()
            raise
        self.connection = f"Host=127.0.0.1;Port={port};Username=postgres;Database=frostbrush_probe"

    def postmaster(self):
        with open(os.path.join(self.folder, "data", "postmaster.pid"), encoding="ascii") as file:
            return int(file.readline())

    def close(self):
        subprocess.run(self.pg_ctl + ["-m", "fast", "stop"], capture_output=True)
        shutil.rmtree(self.folder, ignore_errors=True)


def logged_errors(log):
    """The backend's logged errors, counted by message with the entity left out; the five most frequent."""
    counts = {}
    with open(log, encoding="utf-8", errors="replace") as file:
        for line in file:
            if " error " in line:
                message = re.sub(r"/v1/entities/[^/]+/", "/v1/entities/*/", line.split(" error ", 1)[1].strip())
                counts[message] = counts.get(message, 0) + 1
    return "\n".join(f"    {n} x {m[:200]}" for m, n in sorted(counts.items(), key=lambda c: -c[1])[:5]) or "    (none logged)"


def server_executable():
    found = sorted(glob.glob(os.path.join(ROOT, "src", "Frostbrush.Server", "bin", "Release", "net*", "Frostbrush.Server")))
    if not found:
        raise SystemExit("no Release build of Frostbrush.Server (run without --no-build)")
    return found[-1]


def run_store(store, args):
    port = args.port or free_port()
    url = f"http://127.0.0.1:{port}"
    data = tempfile.mkdtemp(prefix=f"stats-flood-{store}-")
    pg = None
    try:
        command = [server_executable(), "backend", "--backend-port", str(port)]
        if store == "pg":
            pg = Postgres(args.pg_port or free_port(), args.fsync)
            command += ["--database", pg.connection]
        else:
            command += ["--data", data]
        log = open(os.path.join(data, "backend.log"), "w", encoding="utf-8")
        server = subprocess.Popen(command, stdout=log, stderr=subprocess.STDOUT, cwd=data)
        try:
            wait_ready(("127.0.0.1", port), server)
            print(f"-- {store}: backend at {url} (pid {server.pid})")
            figures = probe(url, args, wal=os.path.join(data, "backend.db-wal") if store == "sqlite" else None,
                            psql=pg.psql if pg else None, processes={"backend": [server.pid], **({"postgres": [pg.postmaster()]} if pg else {})})
        finally:
            server.send_signal(signal.SIGINT)
            try:
                server.wait(30)
            except subprocess.TimeoutExpired:
                server.kill()
                server.wait()
            log.close()
        if int(figures["non2xx"]) or int(figures["timeouts"]):
            print(f"  the {store} backend's errors, by message:")
            print(logged_errors(os.path.join(data, "backend.log")))
        if server.returncode not in (0, -signal.SIGINT, 130):
            print(f"  the {store} backend exited with {server.returncode}; its log's end:")
            with open(os.path.join(data, "backend.log"), encoding="utf-8", errors="replace") as file:
                print("".join(file.readlines()[-20:]))
        return figures
    finally:
        if pg:
            pg.close()
        shutil.rmtree(data, ignore_errors=True)


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n\n")[0])
    parser.add_argument("--stores", default="sqlite,pg", help="the stores to run, in order (default sqlite,pg)")
    parser.add_argument("--url", help="probe a running backend instead of starting one")
    parser.add_argument("--wal", help="with --url: the SQLite -wal file to watch")
    parser.add_argument("--pg", help="with --url: psql connection string of its database, for pg_stat_activity")
    parser.add_argument("--accounts", type=int, default=300)
    parser.add_argument("--connections", type=int, default=64)
    parser.add_argument("--threads", type=int, default=8, help="wrk threads")
    parser.add_argument("--seconds", type=int, default=30, help="measured time")
    parser.add_argument("--warmup", type=int, default=5, help="seconds of flood before the measured run (0: none)")
    parser.add_argument("--timeout", type=int, default=2, help="wrk's request timeout in seconds")
    parser.add_argument("--port", type=int, help="backend port (default: a free one)")
    parser.add_argument("--pg-port", type=int, help="the private PostgreSQL cluster's port (default: a free one)")
    parser.add_argument("--fsync", action="store_true", help="run the private cluster with fsync on (default off, as the CI cluster)")
    parser.add_argument("--no-build", action="store_true", help="use the Release build as it is")
    args = parser.parse_args()
    if shutil.which("wrk") is None:
        raise SystemExit("wrk is not installed")
    free = shutil.disk_usage(tempfile.gettempdir()).free
    if free < 2 * 2**30:
        print(f"warning: only {free / 2**30:.1f} GB free in {tempfile.gettempdir()}; a full disk shows as 500s (SQLite) or failed writes")

    results = []
    if args.url:
        psql = ["psql", args.pg] if args.pg else None
        store = "pg" if args.pg else "sqlite"
        results.append((store, probe(args.url.rstrip("/"), args, wal=args.wal, psql=psql)))
    else:
        if not args.no_build:
            subprocess.run(["dotnet", "build", "-c", "Release", "--nologo", "-v", "q", os.path.join(ROOT, "src", "Frostbrush.Server")], check=True)
        for store in args.stores.split(","):
            results.append((store, run_store(store.strip(), args)))

    lines = [summary(store, figures) for store, figures in results]
    print()
    for _, notes in lines:
        print(notes)
    for line, _ in lines:
        print(line)
    rates = {store: int(f["requests"]) / (int(f["duration_us"]) / 1e6) for store, f in results}
    if "sqlite" in rates and "pg" in rates:
        print(f"wrk stats pg/sqlite: {rates['pg'] / rates['sqlite']:.2f}")


if __name__ == "__main__":
    main()
