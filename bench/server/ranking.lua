-- One wrk script for every request of the ranking benchmark. The mode and its inputs come after "--":
--   healthz | count CLASS | find CLASS LIMIT | insert CLASS TOKEN | update CLASS TOKEN IDS_FILE
-- wrk calls setup() once per thread in its main state and init() in each thread's own state.

local made = 0

function setup(thread)
  thread:set("tid", made)
  made = made + 1
end

local mode, class, token, limit
local ids = {}
local counter = 0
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
  else
    error("unknown mode " .. tostring(mode))
  end
end

function request()
  if fixed then
    return fixed
  end
  counter = counter + 1
  local headers = { ["Content-Type"] = "application/json", ["Authorization"] = "Bearer " .. token }
  if mode == "insert" then
    -- A name of its own per request: every save is a new player's first one, the heavier path.
    local body = string.format('{"Name":"w%d-%d","Score":%d}', tid, counter, counter % 1001)
    return wrk.format("POST", "/v1/classes/" .. class .. "/objects", headers, body)
  end
  -- Threads start at different ids so that they do not all queue on the same record.
  local id = ids[((counter + tid * 7) % #ids) + 1]
  return wrk.format("PUT", "/v1/classes/" .. class .. "/objects/" .. id, headers,
    string.format('{"Score":%d}', counter % 1001))
end

function done(summary, latency, requests)
  local e = summary.errors
  io.write(string.format(
    "RESULT requests=%d duration_us=%d p50_us=%d p99_us=%d max_us=%d socket_errors=%d bad_status=%d\n",
    summary.requests, summary.duration, latency:percentile(50), latency:percentile(99), latency.max,
    e.connect + e.read + e.write + e.timeout, e.status))
end
