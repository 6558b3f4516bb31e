-- The wrk script of the verified-submission benchmark. The mode and its inputs come after "--":
--   insert CLASS TOKEN SCORE | best CLASS TOKEN SCORE | verified CLASS TOKEN SCORE REPLAY_BASE64_FILE
-- Every request is a new player's first score (a name of its own), so each one is written; "verified" sends the
-- replay of a real challenge, which the server plays back before it stores the score.

local made = 0

function setup(thread)
  thread:set("tid", made)
  made = made + 1
end

local mode, class, token, score, replay
local counter = 0

function init(args)
  mode, class, token, score = args[1], args[2], args[3], tonumber(args[4])
  if mode == "verified" then
    local file = assert(io.open(args[5], "r"))
    replay = file:read("*a"):gsub("%s", "")
    file:close()
  elseif mode ~= "insert" and mode ~= "best" then
    error("unknown mode " .. tostring(mode))
  end
end

function request()
  counter = counter + 1
  local headers = { ["Content-Type"] = "application/json", ["Authorization"] = "Bearer " .. token }
  local name = string.format("%s%d-%d", mode:sub(1, 1), tid, counter)
  if mode == "insert" then
    return wrk.format("POST", "/v1/classes/" .. class .. "/objects", headers,
      string.format('{"Name":"%s","Score":%d}', name, score))
  elseif mode == "best" then
    return wrk.format("POST", "/v1/classes/" .. class .. "/best", headers,
      string.format('{"Name":"%s","Score":%d}', name, score))
  end
  return wrk.format("POST", "/v1/classes/" .. class .. "/best", headers,
    string.format('{"Name":"%s","Score":%d,"Replay":"%s"}', name, score, replay))
end

function done(summary, latency, requests)
  local e = summary.errors
  io.write(string.format(
    "RESULT requests=%d duration_us=%d p50_us=%d p99_us=%d max_us=%d socket_errors=%d bad_status=%d\n",
    summary.requests, summary.duration, latency:percentile(50), latency:percentile(99), latency.max,
    e.connect + e.read + e.write + e.timeout, e.status))
end
