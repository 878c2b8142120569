-- The chat corner of the screen: the connection's state and the last chat lines.
local Host = require 'game/Host'
local ChatView = {}

local MAX_LINES = 5

function ChatView.Create()
  local h = Screen.Height
  local v = { lines = {} }
  Host.AddBox('ChatBox', 16, h * 0.82, Screen.Width * 0.42, h * 0.165, Host.Color(12, 16, 28, 200), -4)
  v.status = Host.AddLabel('NetStatus', 'offline', 28, h * 0.83, 18, Host.Color(150, 200, 255, 255))
  v.status.Centered = false
  v.chat = Host.AddLabel('ChatLines', '', 28, h * 0.83 + 24, 18, Host.Color(235, 235, 235, 255))
  v.chat.Centered = false
  return v
end

function ChatView.SetStatus(v, text) v.status.Text = text end

function ChatView.Add(v, line)
  table.insert(v.lines, line)
  if #v.lines > MAX_LINES then table.remove(v.lines, 1) end
  v.chat.Text = table.concat(v.lines, '\n')
end

return ChatView
