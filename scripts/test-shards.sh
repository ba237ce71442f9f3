#!/usr/bin/env bash
# Runs the built test assembly in shards side by side, one process each (the signed-in state and
# the back-end endpoint are process-wide, so tests within a process run one at a time). Each shard
# has its own temporary, home and configuration folders; ports are taken free by the tests.
# Classes that look at what is drawn (captures, pixels, laid-out text) run with Skia drawing;
# the others with Avalonia's headless drawing, which lays out and renders nothing. Prints the
# failures, then one closing line for the whole run. Arguments, if any, go to a single process
# as xunit filters (e.g. -class Name), drawing every frame.
set -uo pipefail
cd "$(dirname "$0")/.."
tests=tests/Kestrivalon.Tests
exe="$tests/bin/Release/net10.0/Kestrivalon.Tests"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
real_home="${HOME:-/root}"

# Filters given: one process, as dotnet test would run them.
if [ $# -gt 0 ]; then
  "$exe" -noLogo -noColor -parallel none "$@"
  exit $?
fi

# What looks at what is drawn (captures the window, reads its pixels, checks its layout or reads
# laid-out text): a test method whose own body does, as Class.Method; a whole class where a helper
# of the class does (a rig, a shared check), as Class.
drawn_tests() {
  local f
  for f in $(grep -rlE "$drawn_pattern" "$tests" --include='*.cs' | grep -v "/support/\|/bin/\|/obj/"); do
    awk -v pattern="$drawn_pattern" '
      /^namespace [A-Za-z0-9_.]*;/ { ns = $2; sub(/;.*/, "", ns) }
      {
        line = $0
        if (depth == 0 && match(line, /class [A-Za-z0-9_]+/)) cls = substr(line, RSTART + 6, RLENGTH - 6)
        if (depth == 1 && line ~ /^ *\[/) {
          # An attribute: it belongs to the member declared next.
          if (line ~ /\[(Avalonia)?(Fact|Theory)/) pending = 1
          if (line ~ pattern) pendingdrawn = 1
          next_line_done = 1
        } else if (depth == 1 && line ~ /[A-Za-z0-9_]+ *\(/) {
          member = ""
          if (pending && match(line, /void [A-Za-z0-9_]+ *\(/)) { member = substr(line, RSTART + 5, RLENGTH - 5); sub(/ *\($/, "", member) }
          if (pendingdrawn && member != "") print ns "." cls "." member
          pending = pendingdrawn = 0
        }
        if (depth == 1 && line ~ /(class|record|struct) [A-Za-z0-9_]+/) { member = ""; pending = pendingdrawn = 0 }
        if (line ~ pattern && depth >= 1 && !next_line_done) {
          if (member != "") print ns "." cls "." member
          else print ns "." cls
        }
        next_line_done = 0
        n = split(line, ch, "")
        for (i = 1; i <= n; i++) { if (ch[i] == "{") depth++; else if (ch[i] == "}") depth-- }
      }' "$f"
  done | sort -u
}
drawn_pattern='Capture[A-Za-z]*\(|LayoutCheck\.|TextLines\.|TextLayout|Trait\("drawing", "skia"\)'

"$exe" -list methods | grep '^Kestrivalon' | sort -u >"$work/methods"
drawn_tests >"$work/drawn-candidates"

# Seconds each test method took when last timed (artifacts/test-times.txt of a run, copied over).
weights="$tests/test-times.txt"
cores="$(nproc 2>/dev/null || echo 4)"
# A quarter of the cores stay for the back-ends, the decoders and the thread pool the shards' tests
# lean on: with a shard on every core, tests that wait on real time missed their frames.
shards="${TEST_SHARDS:-$((cores - cores / 4))}"
[ "$shards" -lt 2 ] && shards=2

# A class runs whole on one shard unless it takes longer than a share of the run, then its methods
# spread. Longest first onto the least loaded shard, each drawing mode on its own shards, as many
# for a mode as its share of the time. A method never timed counts as the median.
plan() {
  awk -v shards="$shards" '
    FILENAME == ARGV[1] { w[$2] = $1; n++; v[n] = $1; next }
    FILENAME == ARGV[2] { d[$1] = 1; next }
    {
      m = $0; c = m; sub(/\.[^.]*$/, "", c)
      outer = c; sub(/\+.*/, "", outer)
      mm = (outer in d || m in d) ? "skia" : "none"
      if (!(c in mode)) { mode[c] = mm; classes[++nc] = c }
      else if (mode[c] != mm) mixed[c] = 1
      meth[c, ++nm[c]] = m; mmode[m] = mm
    }
    END {
      # The median of the known times (insertion sort: a few hundred values).
      for (i = 2; i <= n; i++) for (j = i; j > 1 && v[j] < v[j-1]; j--) { t = v[j]; v[j] = v[j-1]; v[j-1] = t }
      median = n ? v[int((n + 1) / 2)] : 1
      for (i = 1; i <= nc; i++) {
        c = classes[i]; ct[c] = 0
        for (j = 1; j <= nm[c]; j++) { m = meth[c, j]; mt[m] = (m in w) ? w[m] : median; ct[c] += mt[m] }
        for (j = 1; j <= nm[c]; j++) total[mmode[meth[c, j]]] += mt[meth[c, j]]
      }
      sum = total["skia"] + total["none"]; if (sum <= 0) sum = 1
      ns = total["skia"] > 0 ? int(shards * total["skia"] / sum + 0.5) : 0
      if (total["skia"] > 0 && ns < 1) ns = 1
      if (total["none"] > 0 && ns >= shards) ns = shards - 1
      count["skia"] = ns; count["none"] = shards - ns
      limit = sum / shards / 2
      k = 0
      for (i = 1; i <= nc; i++) {
        c = classes[i]
        if (ct[c] <= limit && !(c in mixed)) { k++; unit[k] = c ".*"; ut[k] = ct[c]; um[k] = mode[c] }
        else for (j = 1; j <= nm[c]; j++) { k++; unit[k] = meth[c, j]; ut[k] = mt[meth[c, j]]; um[k] = mmode[meth[c, j]] }
      }
      for (i = 2; i <= k; i++) for (j = i; j > 1 && ut[j] > ut[j-1]; j--) {
        t = ut[j]; ut[j] = ut[j-1]; ut[j-1] = t; t = unit[j]; unit[j] = unit[j-1]; unit[j-1] = t; t = um[j]; um[j] = um[j-1]; um[j-1] = t }
      for (i = 1; i <= k; i++) {
        m = um[i]; best = 0
        for (s = 1; s <= count[m]; s++) if (best == 0 || load[m, s] < load[m, best]) best = s
        load[m, best] += ut[i]; print m "-" best, unit[i]
      }
    }' "$weights" "$work/drawn-candidates" "$work/methods"
}
if [ ! -f "$weights" ]; then weights="$work/no-weights"; : >"$weights"; fi
plan >"$work/plan"
mkdir -p artifacts
# Which shard ran what, to run one again alone: -method for each line of a shard.
cp "$work/plan" artifacts/test-plan.txt

pids=()
for shard in $(cut -d' ' -f1 "$work/plan" | sort -u); do
  mode="${shard%%-*}"
  dir="$work/$shard"
  mkdir -p "$dir/tmp" "$dir/home" "$dir/config" "$dir/data"
  args=()
  while read -r u; do args+=(-method "$u"); done < <(awk -v s="$shard" '$1 == s { print $2 }' "$work/plan")
  (
    export TMPDIR="$dir/tmp" HOME="$dir/home" XDG_CONFIG_HOME="$dir/config" XDG_DATA_HOME="$dir/data"
    export XDG_CACHE_HOME="$real_home/.cache" KESTRIVALON_TEST_DRAWING="$mode"
    "$exe" -noLogo -noColor -parallel none -xml "$dir/results.xml" "${args[@]}" >"$dir/log" 2>&1
    echo $? >"$dir/rc"
  ) &
  pids+=($!)
done
for p in "${pids[@]}"; do wait "$p"; done

passed=0 failed=0 skipped=0
: >"$work/times"
for dir in "$work"/*-*/; do
  shard="$(basename "$dir")"
  rc="$(cat "$dir/rc" 2>/dev/null || echo 1)"
  if [ -f "$dir/results.xml" ]; then
    read -r p f e s < <(grep -o '<assembly [^>]*>' "$dir/results.xml" | head -1 |
      sed -E 's/.* failed="([0-9]+)".* passed="([0-9]+)".* skipped="([0-9]+)".*/\2 \1 0 \3/')
    passed=$((passed + p)) failed=$((failed + f)) skipped=$((skipped + s))
    errors="$(grep -o '<assembly [^>]*>' "$dir/results.xml" | head -1 | sed -E 's/.* errors="([0-9]+)".*/\1/')"
    [ "${errors:-0}" -gt 0 ] && failed=$((failed + errors)) && echo "shard $shard: $errors errors outside tests"
    grep -o '<test [^>]*>' "$dir/results.xml" |
      sed -E 's/.* time="([0-9.]+)".* type="([^"]+)" method="([^"]+)".*/\2.\3 \1/' >>"$work/times"
    if [ "$f" -gt 0 ] || [ "$rc" -ne 0 ]; then
      grep -E '\[FAIL\]' -A40 "$dir/log" | grep -vE '^\s*$' | head -400
    fi
    [ "$rc" -ne 0 ] && [ "$f" -eq 0 ] && [ "${errors:-0}" -eq 0 ] && failed=$((failed + 1)) && echo "shard $shard: exit $rc" && tail -20 "$dir/log"
  else
    failed=$((failed + 1))
    echo "shard $shard ended without results (exit $rc):"
    tail -40 "$dir/log"
  fi
done
# Per-method seconds of this run, longest first: copy over $weights to plan later runs on them.
awk '{ t[$1] += $2 } END { for (c in t) printf "%.2f %s\n", t[c], c }' "$work/times" | sort -rn >artifacts/test-times.txt
echo "tests: $passed passed, $failed failed, $skipped skipped"
[ "$failed" -eq 0 ]
