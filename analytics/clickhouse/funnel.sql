-- The level funnel and ad impressions, from the table in schema.sql (ClickHouse 18.16 or later).
-- Each event counts once however often it was delivered: the inner queries keep one row per id.
-- tools/AnalyticsReport runs these two statements in order, with the database and table it is
-- given in place of checkpoint.events.

-- Per level: installations that started, completed, failed and restarted it, the share of
-- starting installations that completed it, and the median game time in seconds from the start
-- of the attempt that completed to its completion.
SELECT
    level,
    started,
    completed,
    failed,
    restarted,
    if(started = 0, 0, round(completed / started, 3)) AS completion_rate,
    median_seconds_to_complete
FROM
(
    SELECT
        level,
        uniqExactIf(installation, status = 'Started') AS started,
        uniqExactIf(installation, status = 'Completed') AS completed,
        uniqExactIf(installation, status = 'Failed') AS failed,
        uniqExactIf(installation, status = 'Restarted') AS restarted
    FROM
    (
        SELECT
            any(installation) AS installation,
            visitParamExtractString(any(params), 'Number') AS level,
            visitParamExtractString(any(params), 'Status') AS status
        FROM checkpoint.events
        WHERE type = 'custom' AND name = 'Level'
        GROUP BY id
    )
    GROUP BY level
)
ANY LEFT JOIN
(
    SELECT
        level,
        round(median(completion - arrayReduce('max', arrayFilter(s -> s <= completion, starts))), 1) AS median_seconds_to_complete
    FROM
    (
        SELECT
            session,
            level,
            groupArrayIf(clock, status = 'Started') AS starts,
            groupArrayIf(clock, status = 'Completed') AS completions
        FROM
        (
            SELECT
                any(session) AS session,
                visitParamExtractString(any(params), 'Number') AS level,
                visitParamExtractString(any(params), 'Status') AS status,
                any(clock) AS clock
            FROM checkpoint.events
            WHERE type = 'custom' AND name = 'Level'
            GROUP BY id
        )
        GROUP BY session, level
    )
    ARRAY JOIN completions AS completion
    WHERE notEmpty(arrayFilter(s -> s <= completion, starts))
    GROUP BY level
) USING level
ORDER BY toUInt32OrZero(level), level;

-- Ad impressions per location and kind of ad.
SELECT
    location,
    ad_type,
    count() AS impressions
FROM
(
    SELECT
        visitParamExtractString(any(params), 'location') AS location,
        visitParamExtractString(any(params), 'adType') AS ad_type
    FROM checkpoint.events
    WHERE type = 'ad'
    GROUP BY id
)
GROUP BY location, ad_type
ORDER BY impressions DESC, location, ad_type;
