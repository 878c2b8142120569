-- The sample game: a start screen with a title, a panel and a clock.
local Host = require 'game/Host'
local StartScreen = require 'game/StartScreen'

local Game = { frames = 0, destroyed = 0 }

function Game.FirstInit()
  Game.screen = StartScreen.Create()
end

function Game.Update(time, realtime, delta)
  Game.frames = Game.frames + 1
  if Game.screen then StartScreen.Update(Game.screen, time, delta) end
end

function Game.LateUpdate() end

function Game.OnServerMessage(bytes, socketType) end

function Game.OnNative(kind, param) end

function Game.OnPause(isPause) end

function Game.OnAlert(kind) end

function Game.Destroy()
  Game.destroyed = Game.destroyed + 1
  Game.screen = nil
end

return Game
