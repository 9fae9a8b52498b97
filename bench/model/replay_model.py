#!/usr/bin/env python3
"""A plain model of `lumora replay`: re-scores a recorded sample log line by line.

    python3 replay_model.py RECORDING OUT.csv [--multiplier X] [--start TIME]

It reads a recording (a sample log, or a file of single values, each after a header
line), feeds every line to the line parser it belongs to, filters the window, scores
each published sample and writes the new sample log with the same twelve columns.
Then it prints the same summary as the program: lines, samples published, the final
score, the mean score and the time above 0. Single values carry no time: their rows
are stamped 50 ms apart from --start (ISO local time, "2026-12-20T15:04:05"), or
from now.

It is written to be read against the rules, not to be fast: one line at a time,
plain lists and loops, the standard library only. Its use is to check the program's
figures with an implementation of its own, and to put the program's speed beside a
straightforward one (`bench -- pipeline --model`).
"""

import math
import os
import re
import struct
import sys
import time
from collections import deque
from datetime import datetime, timedelta

HEADER = "DATETIME,TIMESTAMP,TIMEDIFF,RED,IR,RATIO,BASELINE,SCORES,SLOPE,AI_POINTS,MAVG,LOWPASS"

WINDOW = 10              # lines in the filter and slope window
RATIO_WINDOW = 60        # ratios averaged by the score
GAIN_WINDOW = 10         # window means whose relative gains are averaged
SPREAD_WINDOW = 100      # mean gains whose standard deviation scales the score
PERIOD = 0.05            # seconds between samples (20 a second)
CUT_OFF = 0.25           # Hz
OUTLIER = 99.0           # score of a mean gain beyond four standard deviations

# Invariant number text: optional sign, digits with an optional '.' fraction,
# optional exponent, white space around it. Nothing else reads ("NaN", "1_0", "0x1").
NUMBER = re.compile(r"[+-]?([0-9]+\.?[0-9]*|\.[0-9]+)([eE][+-]?[0-9]+)?")
WHITE = " \t\n\v\f\r"


def read_number(text):
    """The number in a field, or None. A value beyond a double's range is no reading:
    one such field would otherwise fill the windows with infinities."""
    text = text.strip(WHITE)
    if not NUMBER.fullmatch(text):
        return None
    value = float(text)
    return value if math.isfinite(value) else None


def read_single(text):
    """A field read as a 32-bit float (the town pavement), or None."""
    value = read_number(text)
    if value is None:
        return None
    try:
        return to_single(value)
    except OverflowError:
        return None


def to_single(value):
    """The 32-bit float nearest to value, as a Python float."""
    return struct.unpack("<f", struct.pack("<f", value))[0]


# ---------------------------------------------------------------- statistics

def plain_sum(values):
    total = 0.0
    for x in values:
        total += x
    return total


def mean(values):
    return plain_sum(values) / len(values) if values else 0.0


def variance(values):
    n = len(values)
    if n < 2:
        return 0.0
    m = mean(values)
    acc = 0.0
    for x in values:
        acc += (x - m) * (x - m)
    return acc / (n - 1)


def stddev(values):
    return math.sqrt(variance(values))


# ---------------------------------------------------------------- filter

def butterworth_coefficients(period, cut_off):
    """Second-order low-pass, bilinear transform with pre-warping. The recorded sessions
    were scored with pi to 15 digits and sqrt(2) to 10; the same constants keep the
    filtered values to their last digit."""
    fs = 1 / period
    wc = math.tan(cut_off * 3.14159265358979 / fs)
    k1 = 1.414213562 * wc
    k2 = wc * wc
    a = k2 / (1 + k1 + k2)
    b = 2 * a
    k3 = b / k2
    d = k3 - 2 * a
    e = 1 - 2 * a - k3
    return a, b, d, e


COEFFICIENTS = butterworth_coefficients(PERIOD, CUT_OFF)


def butterworth(x):
    """Filters x forward, then backward, ends padded with repeated values. Returns a new
    list: elements 0 to n-2 filtered, the newest element as it was (the forward pass
    stops before it, so it has no say in the others either)."""
    a, b, d, e = COEFFICIENTS
    n = len(x)
    X = [x[0], x[0]] + x[0:n - 1] + [x[n - 1], x[n - 1]]
    Y = [0.0] * (n + 3)
    Y[0] = Y[1] = x[0]
    for s in range(2, n + 1):
        Y[s] = a * X[s] + b * X[s - 1] + a * X[s - 2] + d * Y[s - 1] + e * Y[s - 2]
    Y[n + 1] = Y[n + 2] = Y[n]
    Z = [0.0] * (n + 1)
    Z[n - 1] = Y[n + 1]
    Z[n] = Y[n + 2]
    for j in range(n - 2, -1, -1):
        Z[j] = a * Y[j + 2] + b * Y[j + 3] + a * Y[j + 4] + d * Z[j + 1] + e * Z[j + 2]
    return Z[0:n - 1] + [x[n - 1]]


def window_slope(q):
    """Least-squares slope of the window against its positions, and the window's mean."""
    m = mean(q)
    c = mean([float(i) for i in range(len(q))])
    numerator = 0.0
    denominator = 0.0
    for i, value in enumerate(q):
        numerator += (i - c) * (value - m)
        denominator += (i - c) * (i - c)
    if denominator == 0 or math.isnan(denominator):
        return 0.0, m
    return numerator / denominator, m


# ---------------------------------------------------------------- score

class Score:
    """How fast the 60-sample average of the ratio rises, relative to its own recent
    variability: 0 until the windows are full, 99 for an outlier, else within [-1, 1]."""

    def __init__(self, multiplier):
        self.multiplier = multiplier
        self.ratios = deque()
        self.means = deque()
        self.gains = deque()

    def next(self, ratio):
        while len(self.ratios) >= RATIO_WINDOW:
            self.ratios.popleft()
        self.ratios.append(ratio)
        if len(self.ratios) < RATIO_WINDOW:
            return 0.0

        while len(self.means) > GAIN_WINDOW - 1:
            self.means.popleft()
        self.means.append(mean(list(self.ratios)))
        if len(self.means) < GAIN_WINDOW:
            return 0.0

        g = list(self.means)
        relative = [0.0 if g[i] == 0 else (g[i + 1] - g[i]) / g[i] for i in range(len(g) - 1)]

        while len(self.gains) > SPREAD_WINDOW - 1:
            self.gains.popleft()
        self.gains.append(mean(relative))
        if len(self.gains) < 2:
            return 0.0

        s = stddev(list(self.gains))
        v = self.gains[-1]
        if not abs(v) <= 4 * s:
            return OUTLIER
        if not s > 0:
            return 0.0
        p = v / (4 * s * self.multiplier)
        return -1.0 if p < -1 else min(p, 1.0)


# ---------------------------------------------------------------- parsers

class Sample:
    """One published sample: the numbers of a row, RED to LOWPASS."""
    __slots__ = ("red", "infrared", "ratio", "baseline", "scores", "slope", "mavg", "lowpass")


class Feedback:
    """The feedback state the two line parsers share."""

    def __init__(self, multiplier):
        self.score = Score(multiplier)
        self.progress = 0.0          # the published score, kept as a 32-bit float
        self.red = deque()
        self.infrared = deque()
        self.raw_ratios = deque()
        self.received = deque()      # ratios of the desktop tool's layout

    def device_line(self, line):
        """Counter|red|ir|x|red|ir|x|red|ir: the first pair is read, then the next one
        while red or infrared is still 0 (each reading overwrites the last). The line
        counts once infrared is above 0. Returns the published sample or None."""
        fields = line.replace(",", ".").split("|")
        if len(fields) <= 3:
            return None
        red = 0.0
        infrared = 0.0
        for first in (1, 4, 7):
            if first != 1 and red != 0 and infrared != 0:
                break
            # A pair is read red first; the first field that is missing or no number ends it.
            value = read_number(fields[first]) if first < len(fields) else None
            if value is None:
                continue
            red = value
            value = read_number(fields[first + 1]) if first + 1 < len(fields) else None
            if value is not None:
                infrared = value

        if not infrared > 0:
            return None
        raw_ratio = red * 200 / infrared
        self.raw_ratios.append(raw_ratio)
        self.red.append(red)
        self.infrared.append(infrared)
        if len(self.raw_ratios) <= WINDOW:
            return None
        self.raw_ratios.popleft()
        self.red.popleft()
        self.infrared.popleft()

        R = butterworth(list(self.red))
        I = butterworth(list(self.infrared))
        Q = butterworth(list(self.raw_ratios))
        n = len(Q)
        slope, m = window_slope(Q)
        ratio = R[n - 3] * 200 / I[n - 3]
        self.progress = to_single(self.score.next(ratio))

        sample = Sample()
        sample.red = red
        sample.infrared = infrared
        sample.ratio = raw_ratio
        sample.baseline = ratio
        sample.scores = 0.0
        sample.slope = slope
        sample.mavg = m
        sample.lowpass = Q[n - 3]
        return sample

    def tool_line(self, line):
        """Stamp|ratio|build|water|pavement: the score moves with every line read whole;
        a sample is published once the window is full. Returns it or None."""
        fields = line.replace(",", ".").split("|")
        if len(fields) <= 3:
            return None
        values = [read_number(f) for f in fields[1:4]] + [read_single(fields[4]) if len(fields) > 4 else None]
        if None in values:
            return None
        ratio = values[0]
        self.received.append(ratio)
        self.progress = to_single(self.score.next(ratio))
        if len(self.received) <= WINDOW:
            return None
        self.received.popleft()

        Q = butterworth(list(self.received))
        n = len(Q)
        slope, m = window_slope(Q)

        sample = Sample()
        sample.red = 0.0
        sample.infrared = 0.0
        sample.ratio = ratio
        sample.baseline = Q[n - 3]
        sample.scores = self.progress
        sample.slope = slope
        sample.mavg = m
        sample.lowpass = ratio
        return sample


# ---------------------------------------------------------------- rows

def number_text(x):
    """A double as the log writes it: up to 15 significant digits, '.' for the point,
    an exponent where the general format takes one (1E-05)."""
    if math.isnan(x):
        return "NaN"
    if math.isinf(x):
        return "Infinity" if x > 0 else "-Infinity"
    return format(x, ".15g").replace("e", "E")


def numbers_text(sample):
    """RED to LOWPASS; AI_POINTS is always 0. SCORES comes before SLOPE here, unlike the record."""
    cells = (sample.red, sample.infrared, sample.ratio, sample.baseline, sample.scores,
             sample.slope, 0.0, sample.mavg, sample.lowpass)
    return ",".join(number_text(c) for c in cells)


def clock_times(start, index):
    """DATETIME, TIMESTAMP and TIMEDIFF of a line that carries no time (a single value):
    20 lines a second from the replay's start. 'hh' is the 12-hour clock, no AM/PM."""
    when = start + timedelta(milliseconds=50 * index)
    stamp = (when - datetime(1970, 1, 1)) // timedelta(milliseconds=1)
    return "%s.%03d,%d,50" % (when.strftime("%Y/%m/%d %I:%M:%S"), when.microsecond // 1000, stamp)


def is_readable(line):
    """A line a parser can take: a row whose RED and IR cells are numbers, or one number."""
    if "," in line:
        cells = line.split(",")
        return len(cells) >= 6 and read_number(cells[3]) is not None and read_number(cells[4]) is not None
    return read_number(line) is not None


def is_tool_row(line):
    """The desktop tool logs RED and IR as 0 and its received ratio in RATIO; a sensor
    always gives an infrared reading above 0."""
    if "," not in line:
        return False
    cells = line.split(",")
    if len(cells) < 6:
        return False
    infrared = read_number(cells[4])
    return infrared is not None and not infrared > 0


def read_lines(path):
    """The lines after the header. A byte-order mark says the encoding; UTF-8 otherwise.
    Lines end at "\\n", "\\r" or "\\r\\n"."""
    with open(path, "rb") as f:
        head = f.read(4)
    if head.startswith(b"\xff\xfe") or head.startswith(b"\xfe\xff"):
        encoding = "utf-16"
    else:
        encoding = "utf-8-sig"
    with open(path, encoding=encoding, errors="replace", newline=None) as f:
        f.readline()
        for line in f:
            yield line.rstrip("\n")


# ---------------------------------------------------------------- the replay

def replay(path, out_path, multiplier, start):
    # The first readable line tells a desktop tool's log from a sensor's, as the session report does.
    tool_log = False
    for line in read_lines(path):
        if is_readable(line):
            tool_log = is_tool_row(line)
            break

    feedback = Feedback(multiplier)
    lines = published = scored = above = 0
    score_sum = 0.0
    with open(out_path, "w", encoding="utf-8", newline="\n") as out:
        out.write(HEADER + "\n")
        for index, line in enumerate(read_lines(path)):
            lines += 1
            if "," in line:
                cells = line.split(",")
                times = ",".join(cells[0:3])
                if tool_log:
                    # The tool's log is fed as the tool sent it: its ratio, controls 0.
                    if len(cells) < 6:
                        continue
                    tool = True
                    sample = feedback.tool_line("0|" + cells[5] + "|0|0|0")
                else:
                    # A sample-log row from TIMEDIFF on: TIMEDIFF|RED|IR|RATIO|BASELINE|..., a
                    # device line with the logged readings. It stays a device line whatever its
                    # TIMEDIFF (one below 1 ms starts with '0', like a tool line).
                    tool = False
                    sample = feedback.device_line("|".join(cells[2:]) if len(cells) >= 3 else "")
            else:
                # One value v: the tool's line "0|v|v|...|v" (ten copies).
                times = clock_times(start, index)
                tool = True
                sample = feedback.tool_line("0" + ("|" + line) * 10)

            if sample is not None:
                published += 1
                out.write(times + "," + numbers_text(sample) + "\n")
            # The session report's figures: every score a tool line leaves and every published
            # sensor sample's, the outlier mark left out.
            if (tool or sample is not None) and abs(feedback.progress) <= 1:
                scored += 1
                score_sum += feedback.progress
                if feedback.progress > 0:
                    above += 1
    if published == 0:
        # A log without a row is no session.
        os.remove(out_path)
    return lines, published, feedback.progress, scored, score_sum, above


def single_text(x):
    """A 32-bit float in its shortest text that reads back as the same float."""
    if x == 0:
        return "0" if math.copysign(1, x) > 0 else "-0"
    for digits in range(1, 10):
        text = format(x, ".%dg" % digits)
        if to_single(float(text)) == x:
            return text.replace("e", "E")
    return repr(x)


def main(argv):
    args = list(argv)
    multiplier = 0.3
    if "--multiplier" in args:
        at = args.index("--multiplier")
        # A decimal comma reads as a point, as in every number typed in.
        multiplier = read_number(args[at + 1].replace(",", ".")) if at + 1 < len(args) else None
        if multiplier is None or not multiplier > 0:
            print("replay_model: the multiplier must be a number above 0")
            return 2
        del args[at:at + 2]
    start = datetime.now()
    if "--start" in args:
        at = args.index("--start")
        try:
            start = datetime.fromisoformat(args[at + 1])
        except (IndexError, ValueError):
            print("replay_model: --start takes a local time such as 2026-12-20T15:04:05")
            return 2
        del args[at:at + 2]
    if len(args) != 2:
        print(__doc__.strip().splitlines()[2].strip())
        return 2
    if not os.path.isfile(args[0]):
        print("replay_model: no such file: " + args[0])
        return 1
    began = time.perf_counter()
    lines, published, final, scored, score_sum, above = replay(args[0], args[1], multiplier, start)
    seconds = time.perf_counter() - began
    print("replayed %d lines in %.3f s" % (lines, seconds))
    print("lines per second: %.0f" % (lines / seconds if seconds > 0 else 0))
    print("samples published: %d" % published)
    print("final score: " + single_text(final))
    if scored > 0:
        print("mean score: %r" % (score_sum / scored))
        print("time above 0: %r %%" % (above / scored * 100))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
