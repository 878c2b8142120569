-- The first screen a player sees: title, subtitle, a panel and a running clock.
local Host = require 'game/Host'
local StartScreen = {}

local function rgb(r, g, b, a) return Host.Color(r, g, b, a or 255) end

function StartScreen.Create()
  -- The game's first screen replaces the launcher's loading screen.
  local loading = SceneObject.FindByPath('LoadingPart/Load')
  if loading then SceneObject.Destroy(loading) end
  local w, h = Screen.Width, Screen.Height
  local s = {}
  local background = Host.AddBox('Background', 0, 0, w, h, rgb(28, 36, 58), -10)
  -- The title art comes with the update; until it is installed the plain colour shows.
  LuaCallHostUtil.LoadAsset('ui/bg/title_bg', function(art)
    if art then
      background.Texture = art
      background.Color = rgb(255, 255, 255)
    end
  end, 0)
  Host.AddBox('Banner', 0, h * 0.22, w, h * 0.26, rgb(86, 52, 120), -5)
  Host.AddBox('Panel', w * 0.3, h * 0.62, w * 0.4, h * 0.18, rgb(212, 168, 60), -5)
  Host.AddLabel('Title', 'Realm of Legends', w / 2, h * 0.31, 64, rgb(255, 240, 200))
  Host.AddLabel('Subtitle', '欢迎来到传奇世界', w / 2, h * 0.41, 36, rgb(255, 255, 255))
  s.hint = Host.AddLabel('Hint', 'Press to start', w / 2, h * 0.71, 32, rgb(40, 24, 8))
  s.clock = Host.AddLabel('Clock', '', w / 2, h * 0.92, 20, rgb(170, 180, 200))
  return s
end

function StartScreen.Update(s, time, delta)
  -- The hint pulses once a second; the clock shows game time.
  local alpha = math.floor(155 + 100 * math.abs(math.sin(time * math.pi)))
  s.hint.Color = rgb(40, 24, 8, alpha)
  s.clock.Text = string.format('%.1f s', time)
end

return StartScreen
