-- The sample game's sound: the interface bank from the package (found through the resource manager, so an
-- updated copy in the data directory would win), a chime when the game starts, and the click sound for UI clicks.
local Host = require 'game/Host'
local Sound = {}

local CLICK = 'event:/ui/click'
local HERE = Host.Vector3(0, 0, 0)

function Sound.Start()
  LuaCallHostUtil.GetBankPath('sound/ui.bank', function(path)
    if path == nil or path == '' then
      print('sound: the interface bank is missing; the game stays silent')
      return
    end
    SoundUtil.LoadBank(path, 'ui', true)
    GameDefine.UIClickSound = function(sound, name)
      SoundUtil.PlayOneShotPara((sound ~= nil and sound ~= '') and sound or CLICK, 1, 1, HERE)
    end
    SoundUtil.PlayOneShotPara('event:/ui/chime', 0.8, 1, HERE)
  end)
end

return Sound
