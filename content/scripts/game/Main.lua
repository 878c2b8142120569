-- The sample game: the start screen (start, settings, quit), login through the platform SDK,
-- the server list, and then the world (the map, the hero, a HUD) with the chat corner that talks to the
-- chosen game server.
-- Esc opens and closes the settings panel wherever the player is.
local Host = require 'game/Host'
local Ui = require 'game/Ui'
local StartScreen = require 'game/StartScreen'
local Settings = require 'game/Settings'
local Login = require 'game/Login'
local ServerList = require 'game/ServerList'
local ChatView = require 'game/ChatView'
local Net = require 'game/Net'
local World = require 'game/World'
local Bloom = require 'game/Bloom'
local UpdateBar = require 'game/UpdateBar'
local Sound = require 'game/Sound'

local Application = luanet.import_type('Engine.Runtime.Application')

local Game = { frames = 0, destroyed = 0, stage = 'none', unsent = {} }
local MAX_UNSENT = 20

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
  if Game.world and Game.world.ready then Net.SendPosition(World.HeroCell(Game.world)) end
  for _, line in ipairs(Game.unsent) do Net.SendChat(line) end
  Game.unsent = {}
  Net.SendChat(detail == 'resumed' and 'is back <spt>08</spt>'
    or 'joined the realm <spt>32_01</spt> meet me at <a=goto_well><color=#66ccff>the well</color></a>')
end

local function onChat(name, text)
  print('chat: ' .. name .. ': ' .. text)
  if Game.chat then ChatView.Add(Game.chat, name .. ': ' .. text) end
end

-- Leaves the current stage's screen and shows the next one.
local function enter(stage, screen)
  if Game.current then Ui.Destroy(Game.current.screen or Game.current) end
  Game.stage = stage
  Game.current = screen
  print('stage: ' .. stage)
end

local function quit()
  print('game: quit')
  Application.Quit()
end

local function enterWorld(server)
  enter('world', nil)
  Game.server = server
  Game.world = World.Create(Game.user, function(world)
    world.onStep = function(x, y)
      Sound.Play('event:/world/footstep')
      Net.SendPosition(x, y)
    end
    Net.SendPosition(World.HeroCell(world))
  end)
  Game.chat = ChatView.Create(function(command)
    print('chat: link ' .. command)
    if Game.world then World.GoToPlace(Game.world, command) end
  end, function(text)
    -- Lines typed while the connection is down wait for it (a few only) and go out once online again.
    if Net.SendChat(text) then return end
    if #Game.unsent < MAX_UNSENT then table.insert(Game.unsent, text) end
    ChatView.SetStatus(Game.chat, string.format('offline: %d line(s) wait to be sent', #Game.unsent))
  end)
  Sound.StartAmbience()
  Net.Start(server.host, server.port, {
    state = onState,
    chat = onChat,
    position = function(name, x, y)
      if Game.world then World.ShowOther(Game.world, name, x, y) end
    end,
  })
end

local function enterServers(user)
  Game.user = user
  enter('servers', ServerList.Create(user, function(server)
    print('servers: chose ' .. server.id .. ' ' .. server.name)
    enterWorld(server)
  end))
end

local function enterLogin()
  enter('login', Login.Create('旅人', enterServers))
end

function Game.FirstInit()
  Game.values = Settings.Load()
  Settings.onChange = function(values)
    Sound.SetVolume(values.volume / 10)
    if values.bloom ~= Game.bloom then
      Game.bloom = values.bloom
      Bloom.Set(values.bloom)
    end
  end
  Settings.Apply(Game.values)
  Ui.onAnyClick = Sound.Click
  Sound.Start()
  Game.settings = Settings.CreatePanel(Game.values, quit)
  enter('start', StartScreen.Create({
    start = enterLogin,
    settings = function() Settings.Show(Game.settings, true) end,
    quit = quit,
  }))
  -- The in-game update runs from the start screen on; its bar shows while it does.
  Game.update = UpdateBar.Start()
end

function Game.Update(time, realtime, delta)
  Game.frames = Game.frames + 1
  if Game.settings then
    if KeyInput and KeyInput.GetKeyDown('escape') then Settings.Toggle(Game.settings) end
    Settings.Update(Game.settings)
  end
  Ui.Update()
  if Game.chat then ChatView.Update(Game.chat) end
  if Game.world then
    World.Update(Game.world, delta, function(p)
      return Ui.IsOverButton() or ChatView.IsOver(p) or (Game.settings ~= nil and Game.settings.open)
    end, Game.chat ~= nil and Game.chat.field.IsFocused)
  end
  if Game.update then UpdateBar.Update(Game.update) end
  Net.Update()
end

function Game.LateUpdate() end

function Game.OnServerMessage(bytes, socketType) Net.OnMessage(bytes, socketType) end

function Game.OnNative(kind, param) end

function Game.OnPause(isPause) end

function Game.OnAlert(kind) end

function Game.Destroy()
  Game.destroyed = Game.destroyed + 1
  Game.current = nil
  if Game.chat then ChatView.Destroy(Game.chat) end
  if Game.world then World.Destroy(Game.world) end
  Game.world = nil
  Game.chat = nil
  Game.settings = nil
  Game.update = nil
  Sound.Stop()
  Net.Stop()
end

return Game
