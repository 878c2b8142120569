-- The sample game's sound: the interface and world banks from the package (found through the resource manager,
-- so an updated copy in the data directory would win), a chime when the game starts, the click sound for UI
-- clicks, and the world's ambience. Everything plays at the settings' volume.
local Host = require 'game/Host'
local Sound = { volume = 1, ready = false }

local CLICK = 'event:/ui/click'
local HERE = Host.Vector3(0, 0, 0)

local function loadBank(path, name, onLoaded)
  Host.ResourceManager.Instance:GetBankPath(path, function(file)
    if file == nil or file == '' then
      print('sound: the bank ' .. path .. ' is missing; its sounds stay silent')
      return
    end
    SoundUtil.LoadBank(file, name, true)
    if onLoaded then onLoaded() end
  end)
end

function Sound.Start()
  loadBank('sound/ui.bank', 'ui', function()
    Sound.ready = true
    GameDefine.UIClickSound = function(sound, name)
      Sound.Play((sound ~= nil and sound ~= '') and sound or CLICK)
    end
    Sound.Play('event:/ui/chime')
  end)
  loadBank('sound/world.bank', 'world')
end

-- A one-shot at the settings' volume (0 to 1).
function Sound.Play(path, position)
  if Sound.volume <= 0 then return end
  SoundUtil.PlayOneShotPara(path, Sound.volume, 1, position or HERE)
end

function Sound.Click() if Sound.ready then Sound.Play(CLICK) end end

-- Starts the looping ambience at a place of the world; its key stops it again.
function Sound.StartAmbience(position)
  if Sound.ambience then return end
  Sound.ambience = SoundUtil.PlayOneShot('event:/world/ambience', position or HERE)
  if Sound.ambience ~= 0 then SoundUtil.SetVolume(Sound.ambience, Sound.volume) end
end

function Sound.SetVolume(volume)
  Sound.volume = volume
  if Sound.ambience and Sound.ambience ~= 0 then SoundUtil.SetVolume(Sound.ambience, volume) end
end

function Sound.Stop()
  if Sound.ambience and Sound.ambience ~= 0 then SoundUtil.StopEvent(Sound.ambience, true) end
  Sound.ambience = nil
end

return Sound
