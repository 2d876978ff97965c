-- Every post the game made (stored once per distinct body), each device's latest save, and counters.
-- One schema for every database: {identity} stands for its own way of numbering rows as they come.
CREATE TABLE posts (
    id {identity},
    body_hash text NOT NULL UNIQUE,
    device_id text NOT NULL,
    received_ms bigint NOT NULL,
    active_dungeon integer NOT NULL,
    total_played_time integer NOT NULL,
    coin integer NOT NULL,
    gem integer NOT NULL,
    hero_level integer NOT NULL,
    hero_xp double precision NOT NULL,
    crafted_items integer NOT NULL,
    finished_dungeons text NOT NULL,
    save_json text NOT NULL
);
CREATE INDEX posts_received ON posts (received_ms);

CREATE TABLE devices (
    device_id text PRIMARY KEY,
    first_ms bigint NOT NULL,
    last_ms bigint NOT NULL,
    posts bigint NOT NULL,
    duplicates bigint NOT NULL,
    latest_hash text NOT NULL,
    active_dungeon integer NOT NULL,
    total_played_time integer NOT NULL,
    coin integer NOT NULL,
    gem integer NOT NULL,
    hero_level integer NOT NULL,
    hero_xp double precision NOT NULL,
    crafted_items integer NOT NULL,
    finished_dungeons text NOT NULL,
    save_json text NOT NULL
);

CREATE TABLE counters (
    name text PRIMARY KEY,
    value bigint NOT NULL
);
