#!/usr/bin/env python3
"""Probes a running relay from outside its process with raw UDP, the way a hostile sender would.

  python3 tools/probes/relay_udp_probe.py --relay 127.0.0.1:27960

Speaks just enough of LiteNetLib 2.1's framing and the relay's messages to ask for a token, connect with it,
flood fake connection requests from many loopback addresses and ports, send noise, and garble a connection.
Prints one line per check with its figures; exits 1 if a check fails.
"""
import argparse
import os
import socket
import struct
import sys
import threading
import time

PROTOCOL = 2                 # the relay's message layout version
TOKEN_REQUEST, CONFIRM, TOKEN_ANSWER = 16, 17, 79
TOKEN_BYTES = 24             # window (8) and hash (16)
MESSAGE_BYTES = 2 + TOKEN_BYTES
UNCONNECTED, CONNECT_REQUEST, CONNECT_ACCEPT, DISCONNECT, CHANNELED = 9, 6, 7, 8, 1
REASONS = {0: "Unknown", 1: "ProtocolMismatch", 3: "ServerFull", 4: "TooManyAttempts", 5: "MalformedMessage",
           8: "BadConnectionRequest", 9: "TokenRefused", 10: "ConfirmationTimeout"}


def text(value):
    data = value.encode()
    return struct.pack("<H", len(data)) + data


def hello(token, version="6.0", nickname="udp-probe"):
    return bytes([PROTOCOL]) + token + text(version) + text(nickname) + struct.pack("<H", 0)


def connect_request(data, connect_time):
    target = struct.pack("<H", socket.AF_INET) + bytes(14)
    return bytes([CONNECT_REQUEST]) + struct.pack("<iqi", 13, connect_time, 0) + bytes([16]) + target + data


def token_request(length=MESSAGE_BYTES):
    return (bytes([UNCONNECTED, PROTOCOL, TOKEN_REQUEST]) + bytes(MESSAGE_BYTES - 2))[:1 + length]


def close_reason(packet):
    """The relay's reason in a disconnect packet (kind, connect time, then the notice)."""
    return REASONS.get(packet[9], str(packet[9])) if len(packet) > 9 else "none"


class Client:
    """One UDP socket playing a client: token, connection request, confirmation."""

    def __init__(self, relay, source="127.0.0.1"):
        self.relay = relay
        self.sock = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
        self.sock.bind((source, 0))
        self.sock.settimeout(0.2)
        self.connection_number = 0

    def receive(self, until):
        while time.monotonic() < until:
            try:
                packet, _ = self.sock.recvfrom(2048)
            except socket.timeout:
                continue
            yield packet

    def token(self, patience=3.0):
        until = time.monotonic() + patience
        while time.monotonic() < until:
            self.sock.sendto(token_request(), self.relay)
            for packet in self.receive(min(until, time.monotonic() + 0.3)):
                if len(packet) == 1 + MESSAGE_BYTES and packet[0] & 0x1F == UNCONNECTED and packet[2] == TOKEN_ANSWER:
                    return packet[3:]
        return None

    def connect_loop(self, data, patience=5.0):
        """Sends the request until accepted or refused: ('accepted', seconds) or (reason, seconds)."""
        start = time.monotonic()
        request = connect_request(data, time.time_ns() // 100)
        while time.monotonic() < start + patience:
            self.sock.sendto(request, self.relay)
            for packet in self.receive(min(start + patience, time.monotonic() + 0.25)):
                kind = packet[0] & 0x1F
                if kind == CONNECT_ACCEPT and len(packet) == 15:
                    self.connection_number = packet[9]
                    return "accepted", time.monotonic() - start
                if kind == DISCONNECT:
                    return close_reason(packet), time.monotonic() - start
        return "no answer", time.monotonic() - start

    def send_reliable(self, payload, sequence=0):
        header = bytes([CHANNELED | (self.connection_number << 5)]) + struct.pack("<H", sequence) + bytes([2])
        self.sock.sendto(header + payload, self.relay)

    def wait_closed(self, patience):
        start = time.monotonic()
        for packet in self.receive(start + patience):
            if packet[0] & 0x1F == DISCONNECT:
                return close_reason(packet), time.monotonic() - start
        return "still open", time.monotonic() - start

    def close(self):
        self.sock.close()


def flood(relay, per_second, seconds, sources, stop, counter):
    socks = []
    for i in range(sources):
        s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
        s.bind(("127.0.%d.%d" % (1 + i // 200, 2 + i % 200), 0))
        s.setblocking(False)
        socks.append(s)
    forged = hello(bytes(TOKEN_BYTES), nickname="flood")
    start = time.monotonic()
    sent = 0
    while not stop.is_set() and time.monotonic() - start < seconds:
        due = int((time.monotonic() - start) * per_second)
        while sent < due:
            try:
                socks[sent % len(socks)].sendto(connect_request(forged, sent + 1), relay)
            except BlockingIOError:
                pass
            sent += 1
        time.sleep(0.002)
    counter.append(sent / (time.monotonic() - start))
    for s in socks:
        s.close()


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--relay", default="127.0.0.1:27960")
    parser.add_argument("--flood-rate", type=int, default=2000)
    parser.add_argument("--flood-seconds", type=float, default=8)
    parser.add_argument("--sources", type=int, default=400)
    args = parser.parse_args()
    host, port = args.relay.rsplit(":", 1)
    relay = (host, int(port))
    failures = 0

    def report(ok, line):
        nonlocal failures
        failures += 0 if ok else 1
        print(("ok   " if ok else "FAIL ") + line, flush=True)

    # Tokens: an exact request is answered with no more bytes than it had; a short one is not answered.
    c = Client(relay)
    token = c.token()
    report(token is not None and len(token) == TOKEN_BYTES, "token request answered: %s bytes of token for a %d-byte request" % (len(token) if token else "no", 1 + MESSAGE_BYTES))
    c.sock.sendto(token_request(5), relay)
    answered = any(True for _ in c.receive(time.monotonic() + 0.5))
    report(not answered, "short token request: %s" % ("answered" if answered else "no answer"))
    c.close()

    # A connection request without a token, with a forged one, and with another port's.
    for what, data_of in (("no token", lambda t: bytes([PROTOCOL])), ("forged token", lambda t: hello(bytes(TOKEN_BYTES))), ("another port's token", lambda t: hello(t))):
        other = Client(relay)
        borrowed = other.token()
        c = Client(relay)
        outcome, seconds = c.connect_loop(data_of(borrowed), patience=2)
        report(outcome == "TokenRefused", "connection request with %s: %s" % (what, outcome))
        c.close()
        other.close()

    # Noise and unsigned requests from the client's own address, far past the per-address limit; then the client.
    noise = Client(relay)
    bad = 0
    for i in range(3000):
        kind = i % 3
        datagram = (os.urandom(1 + i % 200) if kind == 0 else
                    connect_request(hello(os.urandom(TOKEN_BYTES)), i + 1) if kind == 1 else
                    token_request(i % MESSAGE_BYTES))
        noise.sock.sendto(datagram, relay)
        bad += 1
    noise.close()
    c = Client(relay)
    token = c.token()
    outcome, seconds = c.connect_loop(hello(token)) if token else ("no token", 0)
    report(outcome == "accepted", "after %d bad datagrams from its own address a real client is %s (%.0f ms)" % (bad, outcome, seconds * 1000))

    # Accepted but never confirmed: dropped after the relay's confirmation timeout.
    reason, seconds = c.wait_closed(patience=10)
    report(reason == "ConfirmationTimeout", "accepted and never confirmed: %s after %.2f s" % (reason, seconds))
    c.close()

    # A confirmed connection that then sends garbage shaped like the library's packets: closed, nobody else hurt.
    c = Client(relay)
    outcome, _ = c.connect_loop(hello(c.token()))
    c.send_reliable(bytes([PROTOCOL, CONFIRM]))
    time.sleep(0.1)
    sent = 0
    reason = "still open"
    start = time.monotonic()
    while sent < 5000 and reason == "still open":
        garbage = bytearray(os.urandom(1 + sent % 100))
        garbage[0] = (garbage[0] & 0x9F) | (c.connection_number << 5)
        c.sock.sendto(bytes(garbage), relay)
        sent += 1
        if sent % 50 == 0:
            reason, _ = c.wait_closed(patience=0.05)
    report(reason == "MalformedMessage", "garbage from a connected peer: %s after %d datagrams (%.2f s)" % (reason, sent, time.monotonic() - start))
    c.close()

    # A flood of fake connection requests from many addresses and ports, while a real client connects.
    stop = threading.Event()
    rate = []
    thread = threading.Thread(target=flood, args=(relay, args.flood_rate, args.flood_seconds, args.sources, stop, rate))
    thread.start()
    time.sleep(min(3, args.flood_seconds / 2))
    accepted = 0
    tries = 10
    for _ in range(tries):
        c = Client(relay)
        token = c.token()
        outcome, seconds = c.connect_loop(hello(token)) if token else ("no token", 0)
        accepted += outcome == "accepted"
        c.send_reliable(bytes([PROTOCOL, CONFIRM]))
        c.close()
    stop.set()
    thread.join()
    report(accepted == tries, "during a flood of %.0f fake requests/s from %d sources: %d of %d real clients accepted" % (rate[0], args.sources, accepted, tries))
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
