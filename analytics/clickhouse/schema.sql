-- The game's analytics events in ClickHouse (works on 18.16, the version Debian ships, and later).
-- One row an event as the game's "clickhouse" delivery format inserts it. Delivery is at least
-- once, so an event may arrive twice: ReplacingMergeTree keeps one row per id when parts merge,
-- and the queries in funnel.sql count distinct ids, so a repeat never counts twice even before
-- a merge. Rows are partitioned by month, for dropping old months (see the README).
CREATE DATABASE IF NOT EXISTS checkpoint;

CREATE TABLE IF NOT EXISTS checkpoint.events
(
    id String,                 -- unique per event, the same on every delivery of it
    time UInt64,               -- when the game sent it, milliseconds since 1970 (UTC)
    session String,            -- one run of the game
    installation String,       -- one installation (data folder), kept across runs
    type String,               -- custom, progression or ad
    name String,               -- a custom event's name, else progression or ad
    params String,             -- the parameters as one JSON object of texts
    clock Float64,             -- seconds of the game's clock since the run started
    day Date MATERIALIZED toDate(toDateTime(intDiv(time, 1000)))
)
ENGINE = ReplacingMergeTree()
PARTITION BY toYYYYMM(day)
ORDER BY (installation, id);
