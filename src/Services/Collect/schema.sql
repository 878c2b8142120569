-- Store of the collection service. Plain SQL shared by SQLite and PostgreSQL:
-- "{id}" and "{int64}" are the only words each store writes its own way
-- (StoreDialect). Applied at every start; idempotent.

-- One row per accepted report post, exactly as the client queued it.
CREATE TABLE IF NOT EXISTS reports (
    id           {id},
    received_at  {int64} NOT NULL,  -- Unix milliseconds when the service stored the row
    app_id       TEXT    NOT NULL,  -- the application id of the endpoint path /api/apm/<app_id>
    server_id    INTEGER NOT NULL,
    uid          TEXT    NOT NULL,
    log_time     {int64} NOT NULL,  -- Unix seconds, as the client sent it
    code         INTEGER NOT NULL,
    code_msg     TEXT    NOT NULL,
    did          TEXT    NOT NULL,
    device       TEXT    NOT NULL,
    device_name  TEXT    NOT NULL,
    game_version TEXT    NOT NULL,
    os           TEXT    NOT NULL,
    os_version   TEXT    NOT NULL,
    mno          TEXT    NOT NULL,
    nm           TEXT    NOT NULL,
    channel      TEXT    NOT NULL,
    geo          TEXT    NOT NULL,
    signature    TEXT    NOT NULL DEFAULT ''  -- the error signature the reports page groups by (ErrorSignature)
);

CREATE INDEX IF NOT EXISTS reports_by_received_at ON reports (received_at);
CREATE INDEX IF NOT EXISTS reports_by_log_time ON reports (log_time);
CREATE INDEX IF NOT EXISTS reports_by_code ON reports (code, id);
CREATE INDEX IF NOT EXISTS reports_by_did ON reports (did, id);
CREATE INDEX IF NOT EXISTS reports_by_device_name ON reports (device_name, id);
CREATE INDEX IF NOT EXISTS reports_by_signature ON reports (signature, id);

-- The name resolver's own table: host name -> addresses, ";"-separated, as the resolver answers them.
CREATE TABLE IF NOT EXISTS resolver_names (
    name      TEXT PRIMARY KEY,
    addresses TEXT NOT NULL
);
