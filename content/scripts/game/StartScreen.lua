-- The first screen a player sees: the game's name, a start button, the settings and a quit button.
local Host = require 'game/Host'
local Ui = require 'game/Ui'
local StartScreen = {}

local GameDefine = luanet.import_type('UpdateWork.GameDefine')

-- The game's one name, from the launch configuration.
function StartScreen.GameName()
  local name = GameDefine.GameName
  if name == nil or name == '' then return 'Realm of the Nine Peaks' end
  return name
end

-- handlers: start(), settings(), quit().
function StartScreen.Create(handlers)
  -- The game's first screen replaces the launcher's loading screen.
  local loading = Host.SceneObject.FindByPath('LoadingPart/Load')
  if loading then Host.SceneObject.Destroy(loading) end
  local w, h = Host.Screen.Width, Host.Screen.Height
  local s = Ui.Screen('start')
  local background = Ui.Box(s, 'Background', 0, 0, w, h, Ui.rgb(28, 36, 58), -10)
  -- The title art comes with the update; until it is installed the plain colour shows.
  Host.ResourceManager.Instance:LoadAsset('ui/bg/title_bg', function(art)
    if art and s.visible then
      background.Texture = art
      background.Color = Ui.rgb(255, 255, 255)
    end
  end, 0)
  Ui.Box(s, 'Banner', 0, h * 0.2, w, h * 0.26, Ui.rgb(86, 52, 120), -5)
  Ui.Label(s, 'Title', StartScreen.GameName(), w / 2, h * 0.29, 64, Ui.rgb(255, 240, 200))
  Ui.Label(s, 'Subtitle', '欢迎来到九峰之境', w / 2, h * 0.39, 36, Ui.rgb(255, 255, 255))
  local bw, bh = 300, 56
  local bx = (w - bw) / 2
  s.start = Ui.Button(s, 'StartButton', '开始游戏 Start', bx, h * 0.54, bw, bh, handlers.start)
  Ui.Button(s, 'SettingsButton', '设置 Settings', bx, h * 0.54 + 72, bw, bh, handlers.settings)
  Ui.Button(s, 'QuitButton', '退出 Quit', bx, h * 0.54 + 144, bw, bh, handlers.quit)
  s.hint = Ui.Label(s, 'Hint', 'Esc: settings', w / 2, h * 0.94, 18, Ui.colors.dim)
  print('screen: start')
  return s
end

return StartScreen
