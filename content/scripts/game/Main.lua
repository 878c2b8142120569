-- The sample game: a start screen with a title, a panel and a clock, and a chat
-- corner that talks to the game server named in the build settings, and a
-- settings panel that Esc opens and closes.
local Host = require 'game/Host'
local StartScreen = require 'game/StartScreen'
local ChatView = require 'game/ChatView'
local SettingsPanel = require 'game/SettingsPanel'
local Net = require 'game/Net'
local UpdateBar = require 'game/UpdateBar'
local Brightness = require 'game/Brightness'
local Sound = require 'game/Sound'

local Game = { frames = 0, destroyed = 0 }

local STATUS_TEXT = {
  connecting = 'connecting to the game server...',
  handshaking = 'connecting to the game server...',
  resuming = 'connection lost, resuming...',
  waiting = 'offline, retrying',
}

local function onState(state, detail)
  print('net: ' .. state .. (detail and (' (' .. detail .. ')') or ''))
  if not Game.chat then return end
  ChatView.SetStatus(Game.chat, state == 'online' and ('online (' .. detail .. ')') or STATUS_TEXT[state] or state)
  if state ~= 'online' then return end
  Net.SendChat(detail == 'resumed' and 'is back' or 'joined the realm')
end

local function onChat(name, text)
  print('chat: ' .. name .. ': ' .. text)
  if Game.chat then ChatView.Add(Game.chat, name .. ': ' .. text) end
end

function Game.FirstInit()
  Game.screen = StartScreen.Create()
  Game.chat = ChatView.Create()
  Game.settings = SettingsPanel.Create()
  Game.update = UpdateBar.Start()
  Game.brightness = Brightness.CreateSlider(Screen.Width - 280, 40, 240)
  Sound.Start()
  local settings = Host.BuildSettings.Current
  Net.Start(settings:GetString('gameServerHost'), settings:GetInt('gameServerPort'), { state = onState, chat = onChat })
end

function Game.Update(time, realtime, delta)
  Game.frames = Game.frames + 1
  if Game.screen then StartScreen.Update(Game.screen, time, delta) end
  if Game.settings then SettingsPanel.Update(Game.settings) end
  if Game.update then UpdateBar.Update(Game.update) end
  if Game.brightness then Brightness.Update(Game.brightness) end
  Net.Update()
end

function Game.LateUpdate() end

function Game.OnServerMessage(bytes, socketType) Net.OnMessage(bytes, socketType) end

function Game.OnNative(kind, param) end

function Game.OnPause(isPause) end

function Game.OnAlert(kind) end

function Game.Destroy()
  Game.destroyed = Game.destroyed + 1
  Game.screen = nil
  Game.chat = nil
  Game.settings = nil
  Game.update = nil
  Game.brightness = nil
  Net.Stop()
end

return Game
