#!/usr/bin/env python3
"""Writes the game tests' cost table from the results of a test run, so the solution's test processes get even shares.

    dotnet test Kovra.sln -c Release --logger trx --results-directory /tmp/costs
    python3 tools/testcosts/testcosts.py /tmp/costs/*.trx > tests/Kovra.Game.Tests/support/test-costs.tsv

Measure on a quiet machine: load slows the many short tests far more than the few long runs, and a table written
under load sends too much to the processes that hold the long runs.

Each game test class gets one line with the mean time of its cases; a case that takes half a second or more gets a
line of its own. Cases the table does not know are dealt out at their class's mean (or a small default).
"""
import sys
import xml.etree.ElementTree as ET
from collections import defaultdict

OWN_LINE_MS = 500


def seconds(text):
    h, m, s = text.split(':')
    return int(h) * 3600 + int(m) * 60 + float(s)


def main(paths):
    cases = {}
    for path in paths:
        root = ET.parse(path).getroot()
        ns = root.tag.split('}')[0][1:]
        tests = {}
        for t in root.iter('{%s}UnitTest' % ns):
            method = t.find('{%s}TestMethod' % ns)
            if method is not None:
                tests[t.get('id')] = method.get('className')
        for r in root.iter('{%s}UnitTestResult' % ns):
            cls = tests.get(r.get('testId'))
            if not cls or not cls.startswith('Kovra.Game.Tests.') or r.get('duration') is None:
                continue
            cases[(cls, r.get('testName'))] = round(seconds(r.get('duration')) * 1000)
    by_class = defaultdict(list)
    for (cls, name), ms in cases.items():
        by_class[cls].append((name, ms))
    print('# What each game test took in a measured run (ms), read by support/TestShards.cs to give the test')
    print('# processes even shares. "*" is the mean of the class\'s other cases. Written by tools/testcosts/testcosts.py.')
    for cls in sorted(by_class):
        small = [ms for _, ms in by_class[cls] if ms < OWN_LINE_MS]
        mean = round(sum(small) / len(small)) if small else 0
        print(f'{mean}\t{cls}\t*')
        for name, ms in sorted(by_class[cls]):
            if ms >= OWN_LINE_MS:
                print(f'{ms}\t{cls}\t{name}')


if __name__ == '__main__':
    main(sys.argv[1:])
