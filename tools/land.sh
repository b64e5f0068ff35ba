#!/usr/bin/env bash
# Land the current branch on main: merge main in, run CI exactly as CI runs it, and fast-forward main only when
# it is green. One landing at a time (a lock), so two branches never land untested against each other.
set -euo pipefail
cd "$(git rev-parse --show-toplevel)"
branch=$(git rev-parse --abbrev-ref HEAD)
[ "$branch" != main ] || { echo "land.sh: run it from a branch, not main"; exit 2; }
main_dir=$(git worktree list --porcelain | awk '/^worktree /{w=$2} /^branch refs\/heads\/main$/{print w}')
[ -n "$main_dir" ] || { echo "land.sh: no worktree has main checked out"; exit 2; }
[ -z "$(git status --porcelain)" ] || { echo "land.sh: commit or stash your changes first"; exit 2; }

exec 9>"${TMPDIR:-/tmp}/ropeway-land.lock"
flock 9
git merge --no-edit main || { echo "land.sh: merging main conflicts; resolve, commit, run again"; exit 1; }
if ! bash .ci/run > "${TMPDIR:-/tmp}/land-$branch.log" 2>&1; then
  tail -30 "${TMPDIR:-/tmp}/land-$branch.log"
  echo "land.sh: CI is red; main is unchanged (log: ${TMPDIR:-/tmp}/land-$branch.log)"
  exit 1
fi
tail -1 "${TMPDIR:-/tmp}/land-$branch.log"
git -C "$main_dir" merge --ff-only "$branch"
echo "land.sh: $branch landed on main at $(git rev-parse --short HEAD)"
