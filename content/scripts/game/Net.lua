-- The sample game's connection to its game server: connect the transport, handshake,
-- keep it alive with heartbeats, hand chat lines on, and resume the session after a
-- dropped connection (or start a new one when the server no longer knows it).
-- Drive it with Net.Update() once per frame. Its waits are in wall-clock seconds, so
-- that they mean the same with a window and in a fast headless run.
local Net = {}

local SOCKET_TYPE = 1          -- this connection's id, handed back with every message
local TYPE_DATA = 3
local MSG_CHAT = 2
local MSG_POSITION = 3

Net.timing = {
  heartbeat = 5,               -- seconds between heartbeats
  silence = 15,                -- seconds without a heartbeat answer before the connection counts as broken
  reply = 5,                   -- seconds to wait for a handshake or resume reply
  retry = 2,                   -- seconds before connecting again
}

Net.state = 'idle'             -- idle, connecting, handshaking, resuming, online, waiting
Net.resumes = 0
Net.heartbeats = 0             -- heartbeat answers heard
Net.now = 0

local layer
local stateSince, lastBeat, lastAnswer, retryAt = 0, 0, 0, 0
local onChat, onState, onPosition = function() end, function() end, function() end

local function enter(state, detail)
  Net.state = state
  stateSince = Net.now
  onState(state, detail)
end

local function connect()
  enter('connecting')
  layer.client:Connect(Net.host, Net.port, false)
end

-- Stopwatch is a bound global: reading the clock every frame costs the host nothing.
local function wallClock() return Stopwatch.GetTimestamp() / Stopwatch.Frequency end

local function retryLater(detail)
  retryAt = Net.now + Net.timing.retry
  enter('waiting', detail)
end

-- The transport's answer to a connect attempt (called from layer.client:Update()).
local function onConnected(ok)
  if Net.state ~= 'connecting' then return end
  if not ok then return retryLater('cannot reach the game server') end
  if layer.guid ~= nil then
    layer:DoReconnect()
    enter('resuming')
  else
    layer:DoConnect()
    enter('handshaking')
  end
end

local function online(how)
  lastBeat, lastAnswer = Net.now, Net.now
  enter('online', how)
end

-- Starts connecting to host:port; chat(name, text) hears chat lines, position(name, x, y) other players'
-- cells, state(state, detail) each change.
function Net.Start(host, port, handlers)
  Net.host, Net.port = host, port
  Net.now = wallClock()
  onChat = handlers.chat or onChat
  onState = handlers.state or onState
  onPosition = handlers.position or onPosition
  layer = ProtoLayer()
  layer:SetType(SOCKET_TYPE)
  layer:SetHeartBeatCallback(function()
    lastAnswer = Net.now
    Net.heartbeats = Net.heartbeats + 1
  end)
  layer.client:SetConnectCallback(onConnected)
  connect()
end

function Net.Update()
  if not layer then return end
  local now = wallClock()
  Net.now = now
  layer.client:Update()
  local state = Net.state
  if state == 'handshaking' then
    local result = layer:DoCheckConnectBack()
    if result == 2 then
      online('handshake')
    elseif result == 1 or now - stateSince > Net.timing.reply or not layer.client.Connected then
      layer:Close(true)
      retryLater('no handshake reply')
    end
  elseif state == 'resuming' then
    local result = layer:DoCheckReconnectBack()
    if result == 2 then
      Net.resumes = Net.resumes + 1
      online('resumed')
    elseif result == 1 or now - stateSince > Net.timing.reply or not layer.client.Connected then
      -- The server does not know the session any more: start a new one.
      layer:Close(true)
      retryLater('session not resumed')
    end
  elseif state == 'online' then
    local ok, err = pcall(function() layer:ReceiveAll() end)
    if not ok then print('Net: bad frame from the server: ' .. tostring(err)) end
    if not ok or not layer.client.Connected or now - lastAnswer > Net.timing.silence then
      -- Keep the session and its counters for the resume.
      layer:Close(false)
      retryLater('connection lost')
    elseif now - lastBeat >= Net.timing.heartbeat then
      lastBeat = now
      layer:SendHeartbeat()
    end
  elseif state == 'waiting' and now >= retryAt then
    connect()
  end
end

-- A server message for this connection (from the script global ListenerToc).
function Net.OnMessage(bytes, socketType)
  if socketType ~= SOCKET_TYPE or bytes:byte(1) ~= TYPE_DATA then return end
  if bytes:byte(2) == MSG_CHAT and #bytes >= 6 then
    local ok, name, text = pcall(string.unpack, '>s2s2', bytes, 3)
    if ok then onChat(name, text) end
  elseif bytes:byte(2) == MSG_POSITION and #bytes >= 8 then
    local ok, name, x, y = pcall(string.unpack, '>s2i2i2', bytes, 3)
    if ok then onPosition(name, x, y) end
  end
end

-- Tells the server the cell the hero stands on; false when not online.
function Net.SendPosition(x, y)
  if Net.state ~= 'online' then return false end
  layer:SendBytes(string.char(TYPE_DATA, MSG_POSITION) .. string.pack('>i2i2', x, y))
  return true
end

-- Sends a chat line to everyone; false when not online.
function Net.SendChat(text)
  if Net.state ~= 'online' then return false end
  layer:SendBytes(string.char(TYPE_DATA, MSG_CHAT) .. string.pack('>s2', text))
  return true
end

function Net.Stop()
  if layer then layer:Close(true) end
  layer = nil
  Net.state = 'idle'
end

return Net
