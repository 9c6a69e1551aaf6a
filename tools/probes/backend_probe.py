#!/usr/bin/env python3
"""Probes a running backend from outside the process, the way a hostile client would.

    python3 tools/probes/backend_probe.py http://127.0.0.1:27961 [burst|owner|flood|input|all]

burst: 20 parallel sign-ins to one name (19 wrong, the right one among them): how many passwords were checked.
owner: a name is guessed from 127.0.0.1 until refused; does its owner get in from 127.0.0.2?
accounts: one client creates device accounts for 10 s over 8 connections.
flood: 64 clients register identity accounts (and one client creates device accounts) for 10 s while
       /v1/time is timed; prints its p50/p99 and the accounts made.
input: hostile bodies (NUL, lone surrogates, strings for numbers, duplicate keys, letter case, lowercase
       bearer, statistics over the cap, look-alike and oversized display names); prints each answer.
"""
import http.client
import json
import os
import statistics
import sys
import threading
import time
import urllib.parse

BASE = urllib.parse.urlparse(sys.argv[1] if len(sys.argv) > 1 else "http://127.0.0.1:27961")


def call(method, path, body=None, token=None, source="127.0.0.1", raw=None):
    conn = http.client.HTTPConnection(BASE.hostname, BASE.port, timeout=60, source_address=(source, 0))
    headers = {"Content-Type": "application/json"}
    if token:
        headers["Authorization"] = token if token.lower().startswith("bearer ") else "Bearer " + token
    data = raw if raw is not None else (json.dumps(body, ensure_ascii=False).encode() if body is not None else None)
    conn.request(method, path, body=data, headers=headers)
    response = conn.getresponse()
    text = response.read().decode("utf-8", "replace")
    conn.close()
    return response.status, text


def new_player(source="127.0.0.1"):
    status, text = call("POST", "/v1/auth/device", {"deviceId": os.urandom(16).hex(), "createAccount": True}, source=source)
    if status != 200:
        raise SystemExit(f"device sign-in: {status} {text}")
    answer = json.loads(text)
    return answer["entityId"], answer["sessionToken"]


def burst():
    name = "burst" + os.urandom(4).hex()
    call("POST", "/v1/identity/accounts", {"name": name, "password": "the right password"})
    results = [None] * 20
    passwords = [f"wrong guess {i}" for i in range(19)]
    passwords.insert(10, "the right password")

    def one(i):
        results[i] = call("POST", "/v1/identity/sessions", {"name": name, "password": passwords[i]})[0]

    threads = [threading.Thread(target=one, args=(i,)) for i in range(20)]
    for t in threads:
        t.start()
    for t in threads:
        t.join()
    checked = sum(1 for s in results if s in (200, 401))
    print(f"burst: {checked} of 20 passwords checked, right one accepted: {results[10] == 200}, answers {sorted(results)}")


def owner():
    name = "owner" + os.urandom(4).hex()
    call("POST", "/v1/identity/accounts", {"name": name, "password": "the right password"}, source="127.0.0.2")
    answers = [call("POST", "/v1/identity/sessions", {"name": name, "password": f"guess {i}"})[0] for i in range(8)]
    own_guesser = call("POST", "/v1/identity/sessions", {"name": name, "password": "the right password"})[0]
    started = time.perf_counter()
    own = call("POST", "/v1/identity/sessions", {"name": name, "password": "the right password"}, source="127.0.0.2")[0]
    print(f"owner: guesses from 127.0.0.1 answered {answers}; right password from there {own_guesser}; "
          f"owner from 127.0.0.2 {own} in {(time.perf_counter() - started) * 1000:.0f} ms")


def time_reads(seconds, results):
    """Times /v1/time in a process of its own, so the flood's threads do not slow the measurement."""
    stop = time.perf_counter() + seconds
    while time.perf_counter() < stop:
        started = time.perf_counter()
        call("GET", "/v1/time")
        results.append((time.perf_counter() - started) * 1000)
        time.sleep(0.02)


def flood(seconds=10.0, clients=64):
    """Each registering client has its own source address (127.0.1.x), as a spread-out flood would."""
    import multiprocessing
    stop = time.perf_counter() + seconds
    made = {"identity": 0, "device": 0, "refused": 0}
    lock = threading.Lock()

    def register(i):
        n = 0
        while time.perf_counter() < stop:
            n += 1
            status, _ = call("POST", "/v1/identity/accounts", {"name": f"f{i}x{n}x{os.urandom(3).hex()}", "password": "flood password"}, source=f"127.0.1.{i + 1}")
            with lock:
                if status == 201:
                    made["identity"] += 1
                else:
                    made["refused"] += 1

    def devices():
        while time.perf_counter() < stop:
            status, _ = call("POST", "/v1/auth/device", {"deviceId": os.urandom(16).hex(), "createAccount": True})
            with lock:
                made["device"] += status == 200

    with multiprocessing.Manager() as manager:
        quiet = manager.list()
        reader = multiprocessing.Process(target=time_reads, args=(2.0, quiet))
        reader.start()
        reader.join()
        quiet = sorted(quiet)
        times = manager.list()
        reader = multiprocessing.Process(target=time_reads, args=(seconds, times))
        threads = [threading.Thread(target=register, args=(i,)) for i in range(clients)] + [threading.Thread(target=devices)]
        for t in threads:
            t.start()
        reader.start()
        for t in threads:
            t.join()
        reader.join()
        times = sorted(times)
    print(f"flood: /v1/time quiet p50 {statistics.median(quiet):.1f} ms; under {clients} registering clients "
          f"p50 {statistics.median(times):.1f} ms, mean {statistics.mean(times):.1f} ms, p99 {times[max(0, int(len(times) * 0.99) - 1)]:.1f} ms ({len(times)} reads); "
          f"{made['identity']} identity accounts ({made['refused']} refused), {made['device']} device accounts in {seconds:.0f} s")


def accounts(seconds=10.0, clients=8):
    stop = time.perf_counter() + seconds
    counts = {}
    lock = threading.Lock()

    def one():
        while time.perf_counter() < stop:
            status, _ = call("POST", "/v1/auth/device", {"deviceId": os.urandom(16).hex(), "createAccount": True})
            with lock:
                counts[status] = counts.get(status, 0) + 1

    threads = [threading.Thread(target=one) for _ in range(clients)]
    for t in threads:
        t.start()
    for t in threads:
        t.join()
    print(f"accounts: one address, {clients} connections, {seconds:.0f} s: {counts.get(200, 0)} device accounts created, answers {dict(sorted(counts.items()))}")


def show(label, answer):
    status, text = answer
    print(f"  {label}: {status} {text[:160]}")


def input_probe():
    entity, token = new_player(source="127.0.0.4")
    device = os.urandom(16).hex()
    print("input:")
    show("NUL in model", call("POST", "/v1/auth/device", raw=('{"deviceId":"%s","model":"pc\\u0000x","createAccount":true}' % device).encode(), source="127.0.0.4"))
    show("NUL in device id", call("POST", "/v1/auth/device", raw=('{"deviceId":"%s\\u0000","createAccount":true}' % device).encode(), source="127.0.0.4"))
    objects = f"/v1/entities/{entity}/objects"
    show("60 KB object", call("PUT", objects, token=token, body={"objects": [{"name": "A", "data": {"pad": "x" * 60000}}]}))
    show("lone surrogate in object", call("PUT", objects, token=token, raw=b'{"objects":[{"name":"BasicData","data":{"x":"\\ud800"}}]}'))
    show("lone surrogate in key", call("PUT", objects, token=token, raw=b'{"objects":[{"name":"BasicData","data":{"\\udc00":1}}]}'))
    status, text = call("GET", objects, token=token)
    try:
        json.loads(text)
        whole = "whole JSON"
    except ValueError:
        whole = "cut-off JSON"
    print(f"  objects read after: {status}, {len(text)} bytes of {whole}")
    add = f"/v1/entities/{entity}/currency/add"
    show("string number", call("POST", add, token=token, raw=b'{"currency":"CO","amount":"5","requestId":"probe-0001"}'))
    show("capitalised name", call("POST", add, token=token, raw=b'{"Currency":"CO","amount":5,"requestId":"probe-0002"}'))
    show("duplicate key", call("POST", add, token=token, raw=b'{"currency":"CO","amount":5,"amount":99999,"requestId":"probe-0003"}'))
    show("lowercase bearer", call("GET", f"/v1/entities/{entity}/combined", token="bearer " + token))
    stats = f"/v1/entities/{entity}/statistics"
    show("ten pucks entries of 10000", call("POST", stats, token=token, body={"statistics": [{"name": "PucksCollected", "value": 10000}] * 10}))
    names = f"/v1/entities/{entity}/display-name"
    other_entity, other_token = new_player(source="127.0.0.4")
    call("PUT", f"/v1/entities/{other_entity}/display-name", token=other_token, body={"displayName": "Cool Skater"})
    for label, name in [("variation selector", "Cool Skater\ufe0f"), ("cyrillic a", "Cool Sk\u0430ter"), ("fullwidth C", "\uff23ool Skater"),
                        ("zero for o", "C0ol Skater"), ("zero width space", "Cool\u200bSkater"),
                        ("240003 combining marks", "abc" + "\u0301" * 240000), ("mark run", "Zoe\u0301\u0301\u0301 on Ice")]:
        show(label, call("PUT", names, token=token, body={"displayName": name}))


if __name__ == "__main__":
    what = sys.argv[2] if len(sys.argv) > 2 else "all"
    for name, probe in [("burst", burst), ("owner", owner), ("input", input_probe), ("accounts", accounts), ("flood", flood)]:
        if what in (name, "all"):
            probe()
