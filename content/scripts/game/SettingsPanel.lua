-- The settings panel of the sample game: Esc opens it and closes it again.
local Host = require 'game/Host'

local SettingsPanel = {}

function SettingsPanel.Create()
  local w, h = Screen.Width, Screen.Height
  local p = { open = false }
  p.box = Host.AddBox('SettingsPanel', w * 0.3, h * 0.3, w * 0.4, h * 0.3, Host.Color(20, 24, 40, 235), 20)
  p.title = Host.AddLabel('SettingsTitle', '设置 Settings', w / 2, h * 0.4, 32, Host.Color(255, 255, 255, 255))
  p.hint = Host.AddLabel('SettingsHint', 'Esc closes', w / 2, h * 0.5, 20, Host.Color(170, 180, 200, 255))
  p.title.SortOrder = 21
  p.hint.SortOrder = 21
  SettingsPanel.Show(p, false)
  return p
end

function SettingsPanel.Show(p, open)
  p.open = open
  p.box.SceneObject:SetActive(open)
  p.title.SceneObject:SetActive(open)
  p.hint.SceneObject:SetActive(open)
end

function SettingsPanel.Update(p)
  if not KeyInput.GetKeyDown('escape') then return end
  SettingsPanel.Show(p, not p.open)
  print('settings: ' .. (p.open and 'open' or 'closed'))
end

return SettingsPanel
