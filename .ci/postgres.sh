#!/usr/bin/env bash
# Makes a local PostgreSQL ready for the services' tests: installs Debian's server when missing, starts its
# cluster, creates the test role and database when missing. Prints the connection string for the tests'
# PLUMBROOK_TEST_PG as the only line on stdout (progress goes to stderr):
#   export PLUMBROOK_TEST_PG="$(bash .ci/postgres.sh)"
set -euo pipefail

role="${PLUMBROOK_TEST_PG_ROLE:-plumbrook_test}"
database="${PLUMBROOK_TEST_PG_DATABASE:-plumbrook_test}"
# A throwaway role on a loopback-only server; override it where that is not the case.
password="${PLUMBROOK_TEST_PG_PASSWORD:-plumbrook_test}"

log() { echo "postgres.sh: $*" >&2; }

if ! command -v pg_lsclusters >/dev/null || [ -z "$(ls /usr/lib/postgresql 2>/dev/null)" ]; then
  log "installing postgresql"
  apt-get update -qq >&2
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
fi

version="$(ls /usr/lib/postgresql | sort -V | tail -n 1)"
if ! pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main"' | grep -q .; then
  log "creating cluster $version/main"
  pg_createcluster "$version" main >&2
fi
if ! pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main" && $4 == "online"' | grep -q .; then
  log "starting cluster $version/main"
  pg_ctlcluster "$version" main start >&2
fi
port="$(pg_lsclusters -h | awk -v v="$version" '$1 == v && $2 == "main" { print $3 }')"

as_postgres() { runuser -u postgres -- psql --port "$port" -v ON_ERROR_STOP=1 -qtA "$@"; }

for _ in $(seq 1 30); do
  as_postgres -c "SELECT 1" >/dev/null 2>&1 && break
  sleep 1
done

# The tests run several service instances at once, each with its own pool; Debian's 100 connections run out.
connections=400
if [ "$(as_postgres -c "SHOW max_connections")" -lt "$connections" ]; then
  log "raising max_connections to $connections"
  as_postgres -c "ALTER SYSTEM SET max_connections = $connections" >&2
  pg_ctlcluster "$version" main restart >&2
  for _ in $(seq 1 30); do
    as_postgres -c "SELECT 1" >/dev/null 2>&1 && break
    sleep 1
  done
fi

as_postgres -v role="$role" -v password="$password" >&2 <<'SQL'
SELECT format('CREATE ROLE %I LOGIN PASSWORD %L', :'role', :'password')
WHERE NOT EXISTS (SELECT FROM pg_roles WHERE rolname = :'role') \gexec
SELECT format('ALTER ROLE %I LOGIN PASSWORD %L', :'role', :'password') \gexec
SQL
as_postgres -v role="$role" -v database="$database" >&2 <<'SQL'
SELECT format('CREATE DATABASE %I OWNER %I', :'database', :'role')
WHERE NOT EXISTS (SELECT FROM pg_database WHERE datname = :'database') \gexec
SQL

log "ready on port $port, database $database"
echo "Host=127.0.0.1;Port=$port;Username=$role;Password=$password;Database=$database"
