-- One wrk script for every request of the ranking benchmark. The mode and its inputs come after "--":
--   healthz | count CLASS | find CLASS LIMIT | insert CLASS TOKEN | update CLASS TOKEN IDS_FILE
--   insert-spread CLASS PLAYERS_FILE | update-spread CLASS PLAYERS_FILE | best-spread CLASS PLAYERS_FILE
--   (the spread modes take the number of wrk threads last)
-- wrk calls setup() once per thread in its main state and init() in each thread's own state. In the spread
-- modes every connection is one player of its own: PLAYERS_FILE has one line per connection ("TOKEN ID", the
-- installation key and the id of the player's own record), thread T takes the lines T, T + THREADS, ... and
-- its requests go to its players in turn. wrk asks for a connection's next request when its answer has come,
-- so a thread's requests in flight are always its last ones made, each of a different player.

local made = 0

function setup(thread)
  thread:set("tid", made)
  made = made + 1
end

local mode, class, token, limit, record
local ids = {}
local players = {}
local counter = 0
-- Scores that rise from run to run as well: a run a second later starts above every score of this one (the
-- server runs with a score cap high enough), so an update that raises nothing is never what is measured.
local rising = (os.time() % 100000) * 10000
local fixed

function init(args)
  mode = args[1]
  class = args[2]
  if mode == "healthz" then
    fixed = wrk.format("GET", "/healthz")
  elseif mode == "count" then
    fixed = wrk.format("POST", "/v1/classes/" .. class .. "/count",
      { ["Content-Type"] = "application/json" }, "{}")
  elseif mode == "find" then
    limit = args[3]
    fixed = wrk.format("POST", "/v1/classes/" .. class .. "/find",
      { ["Content-Type"] = "application/json" }, '{"order":"-Score","limit":' .. limit .. '}')
  elseif mode == "insert" or mode == "update" then
    token = args[3]
    if mode == "update" then
      for line in io.lines(args[4]) do
        if #line > 0 then ids[#ids + 1] = line end
      end
      if #ids == 0 then error("no record ids in " .. args[4]) end
    end
  elseif mode == "insert-spread" or mode == "update-spread" or mode == "best-spread" then
    local threads = tonumber(args[4])
    local line = 0
    for text in io.lines(args[3]) do
      if line % threads == tid then
        local key, id = text:match("^(%S+)%s+(%S+)$")
        players[#players + 1] = { key = key, id = id, number = line }
      end
      line = line + 1
    end
    if #players == 0 then error("no player for thread " .. tid .. " in " .. args[3]) end
  else
    error("unknown mode " .. tostring(mode))
  end
end

function request()
  if fixed then
    return fixed
  end
  counter = counter + 1
  if #players > 0 then
    local player = players[(counter % #players) + 1]
    local headers = { ["Content-Type"] = "application/json", ["Authorization"] = "Bearer " .. player.key }
    if mode == "insert-spread" then
      -- A new name of the player's own per request.
      return wrk.format("POST", "/v1/classes/" .. class .. "/objects", headers,
        string.format('{"Name":"n%d-%d","Score":%d}', player.number, counter, counter % 1001))
    elseif mode == "update-spread" then
      -- The player's own record, each score higher than the last, so every save writes.
      return wrk.format("PUT", "/v1/classes/" .. class .. "/objects/" .. player.id, headers,
        string.format('{"Score":%d}', rising + counter))
    end
    -- What the game sends after a challenge: the player's best under its own name, higher each time.
    return wrk.format("POST", "/v1/classes/" .. class .. "/best", headers,
      string.format('{"Name":"b%d","Score":%d}', player.number, rising + counter))
  end
  local headers = { ["Content-Type"] = "application/json", ["Authorization"] = "Bearer " .. token }
  if mode == "insert" then
    -- A name of its own per request: every save is a new player's first one, the heavier path.
    local body = string.format('{"Name":"w%d-%d","Score":%d}', tid, counter, counter % 1001)
    return wrk.format("POST", "/v1/classes/" .. class .. "/objects", headers, body)
  end
  -- Threads start at different ids so that they do not all queue on the same record. Every thread's scores
  -- rise, so most updates raise their record (those that meet a higher one from another thread do not).
  local id = ids[((counter + tid * 7) % #ids) + 1]
  return wrk.format("PUT", "/v1/classes/" .. class .. "/objects/" .. id, headers,
    string.format('{"Score":%d}', rising + counter))
end

function done(summary, latency, requests)
  local e = summary.errors
  io.write(string.format(
    "RESULT requests=%d duration_us=%d p50_us=%d p99_us=%d max_us=%d socket_errors=%d bad_status=%d\n",
    summary.requests, summary.duration, latency:percentile(50), latency:percentile(99), latency.max,
    e.connect + e.read + e.write + e.timeout, e.status))
end
