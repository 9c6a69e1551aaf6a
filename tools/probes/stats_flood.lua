-- Posts statistics round-robin over many device accounts, each request with its own account's session.
--
--   wrk -t8 -c64 -d30s --latency -s tools/probes/stats_flood.lua http://127.0.0.1:PORT -- ACCOUNTS_FILE 8
--
-- ACCOUNTS_FILE holds one "entityId sessionToken" pair a line (stats_flood.py writes it); the second argument
-- is wrk's thread count (-t). Thread i takes the accounts at i, i+T, i+2T... and goes round its share, so
-- together the threads go round all the accounts and no account is posted by two threads at once.
-- done() prints one "stats-flood" line the driver reads: totals, latency percentiles, answers by status and
-- socket errors. Timed-out requests have no latency, so the percentiles are of the answered ones only.

local threads = {}

-- One puck a post, so the board's total afterwards can be set against the posts answered.
local post_body = '{"statistics":[{"name":"PucksCollected","value":1},{"name":"TotalXP","value":0}]}'

function setup(thread)
   thread:set("index", #threads)
   table.insert(threads, thread)
end

local function read_accounts(path)
   local accounts = {}
   local file = assert(io.open(path, "r"), "cannot open the accounts file " .. tostring(path))
   for line in file:lines() do
      local entity, token = line:match("^(%S+)%s+(%S+)$")
      if entity then
         table.insert(accounts, { path = "/v1/entities/" .. entity .. "/statistics", auth = "Bearer " .. token })
      end
   end
   file:close()
   assert(#accounts > 0, "no accounts in " .. path)
   return accounts
end

function init(args)
   local all, threads_count = read_accounts(args[1]), tonumber(args[2]) or 1
   accounts = {}
   for k = (index or 0) % #all + 1, #all, threads_count do
      table.insert(accounts, all[k])
   end
   next_account = 1
   statuses = {}
end

function request()
   local account = accounts[next_account]
   next_account = next_account % #accounts + 1
   return wrk.format("POST", account.path, {
      ["Content-Type"] = "application/json",
      ["Authorization"] = account.auth,
   }, post_body)
end

function response(status, headers, body)
   statuses[status] = (statuses[status] or 0) + 1
end

function done(summary, latency, requests)
   local by_status, non2xx = {}, 0
   for _, thread in ipairs(threads) do
      for status, count in pairs(thread:get("statuses") or {}) do
         by_status[status] = (by_status[status] or 0) + count
      end
   end
   local listed = {}
   for status, count in pairs(by_status) do
      if status < 200 or status > 299 then
         non2xx = non2xx + count
      end
      table.insert(listed, string.format("%d:%d", status, count))
   end
   table.sort(listed)
   local errors = summary.errors
   io.write(string.format(
      "stats-flood requests=%d duration_us=%d p50_us=%d p90_us=%d p99_us=%d max_us=%d non2xx=%d timeouts=%d connect=%d read=%d write=%d statuses=%s\n",
      summary.requests, summary.duration, latency:percentile(50), latency:percentile(90), latency:percentile(99), latency.max,
      non2xx, errors.timeout, errors.connect, errors.read, errors.write, table.concat(listed, ",")))
end
