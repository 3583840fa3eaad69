#!/usr/bin/env bash
# The online load figures: 10,000 verified submissions from 64 clients on loopback, on SQLite,
# on PostgreSQL, and on two server processes sharing PostgreSQL (a throwaway cluster from
# tools/postgres-start unless KELVANE_TEST_POSTGRES names one). Prints each run's figures.
set -euo pipefail
cd "$(dirname "$0")/../.."
N=${SUBMISSIONS:-10000}
C=${CLIENTS:-64}
dotnet build -c Release src/server -v q -nologo >/dev/null
dotnet build -c Release bench/online -v q -nologo >/dev/null
SERVER=src/server/bin/Release/net10.0/TrialRidgeServer
LOAD=bench/online/bin/Release/net10.0/Kelvane.Load
started_pg=""
if [ -z "${KELVANE_TEST_POSTGRES:-}" ]; then
  if eval "$(tools/postgres-start)"; then started_pg=1; fi
fi
trap '[ -n "$started_pg" ] && tools/postgres-stop "$KELVANE_PG_DIR" >/dev/null 2>&1 || true' EXIT
echo "== SQLite"; "$LOAD" --server "$SERVER" --submissions "$N" --clients "$C"
if [ -n "${KELVANE_TEST_POSTGRES:-}" ]; then
  echo "== PostgreSQL"; "$LOAD" --server "$SERVER" --submissions "$N" --clients "$C" --postgres "$KELVANE_TEST_POSTGRES"
  echo "== PostgreSQL, two server processes"; "$LOAD" --server "$SERVER" --submissions "$N" --clients "$C" --postgres "$KELVANE_TEST_POSTGRES" --processes 2
else
  echo "no PostgreSQL: the PostgreSQL loads are left out"
fi
