# Starts the Debian PostgreSQL cluster on loopback and exports AVENTURA_TEST_PG for the server tests.
# Sourced by .ci/run; harmless to source twice.
pg_version=$(ls /usr/lib/postgresql 2>/dev/null | sort -n | tail -n 1 || true)
if [ -n "$pg_version" ]; then
  if ! pg_lsclusters -h 2>/dev/null | grep -q .; then
    pg_createcluster "$pg_version" main >/dev/null
  fi
  cluster=$(pg_lsclusters -h | head -n 1 | awk '{print $1" "$2}')
  pg_ctlcluster $cluster start 2>/dev/null || true
  for _ in $(seq 1 30); do
    su postgres -c "psql -tAc 'select 1'" >/dev/null 2>&1 && break
    sleep 1
  done
  su postgres -c "psql -tAc \"select 1 from pg_roles where rolname='aventura'\"" | grep -q 1 \
    || su postgres -c "psql -c \"create role aventura login createdb\"" >/dev/null
  su postgres -c "psql -c \"alter role aventura password 'aventura-ci'\"" >/dev/null
  su postgres -c "psql -tAc \"select 1 from pg_database where datname='aventura_test'\"" | grep -q 1 \
    || su postgres -c "createdb -O aventura aventura_test" >/dev/null
  export AVENTURA_TEST_PG="Host=127.0.0.1;Port=5432;Username=aventura;Password=aventura-ci;Database=aventura_test"
fi
