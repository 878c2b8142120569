-- The player's settings: language, brightness, sound volume and bloom, kept in the player
-- preferences so that they hold across runs. The panel shows them; Esc opens and closes it.
local Host = require 'game/Host'
local Ui = require 'game/Ui'
local Brightness = require 'game/Brightness'

local Preferences = luanet.import_type('Engine.Platform.Preferences')

local Settings = {}

-- Preference keys. The language key is the one the desktop program reads at start.
Settings.keys = {
  language = 'TranslationLang',
  brightness = 'SettingBrightness',
  volume = 'SettingVolume',
  bloom = 'SettingBloom',
}

Settings.languages = { { code = 'cn', name = '中文' }, { code = 'en', name = 'English' } }

-- Called after any value changed, with the settings table (sound and bloom hang here).
Settings.onChange = function(values) end

local function describe(v)
  return string.format('language=%s brightness=%d volume=%d bloom=%s', v.language, v.brightness, v.volume, tostring(v.bloom))
end

function Settings.Load()
  local k = Settings.keys
  local v = {
    language = Preferences.GetString(k.language, 'cn'),
    brightness = Preferences.GetInt(k.brightness, -1),
    volume = Preferences.GetInt(k.volume, 8),
    bloom = Preferences.GetInt(k.bloom, 1) == 1,
  }
  print('settings: loaded ' .. describe(v))
  return v
end

function Settings.Save(v)
  local k = Settings.keys
  Preferences.SetString(k.language, v.language)
  Preferences.SetInt(k.brightness, v.brightness)
  Preferences.SetInt(k.volume, v.volume)
  Preferences.SetInt(k.bloom, v.bloom and 1 or 0)
  Preferences.Save()
  print('settings: saved ' .. describe(v))
  Settings.onChange(v)
end

-- Applies the kept values at start: the window brightness (when one was chosen).
function Settings.Apply(v)
  if v.brightness >= 0 then Brightness.Set(v.brightness) end
  Settings.onChange(v)
end

local function languageName(code)
  for _, l in ipairs(Settings.languages) do
    if l.code == code then return l.name end
  end
  return code
end

local function refresh(p)
  local v = p.values
  Ui.SetText(p.language, '语言 Language: ' .. languageName(v.language))
  Ui.SetText(p.volume, string.format('音量 Volume: %d', v.volume))
  Ui.SetText(p.bloom, '泛光 Bloom: ' .. (v.bloom and 'on' or 'off'))
end

-- The panel over everything else; onQuit() ends the game.
function Settings.CreatePanel(values, onQuit)
  local w, h = Host.Screen.Width, Host.Screen.Height
  local pw, ph = 460, 440
  local x, y = (w - pw) / 2, (h - ph) / 2
  local p = { values = values, open = true }
  local s = Ui.Screen('settings', true)
  p.screen = s
  Ui.Box(s, 'SettingsPanel', x, y, pw, ph, Ui.colors.panel, 40)
  Ui.Label(s, 'SettingsTitle', '设置 Settings', x + pw / 2, y + 34, 30, Ui.colors.text, 41)
  local bx, bw, bh = x + 40, pw - 80, 44
  p.language = Ui.Button(s, 'SettingsLanguage', '', bx, y + 70, bw, bh, function()
    local next = 1
    for i, l in ipairs(Settings.languages) do
      if l.code == values.language then next = i % #Settings.languages + 1 end
    end
    values.language = Settings.languages[next].code
    Settings.Save(values)
    refresh(p)
  end, 42)
  Ui.Label(s, 'SettingsLanguageHint', '(applies at the next start)', x + pw / 2, y + 128, 16, Ui.colors.dim, 41)
  p.slider = Brightness.CreateSlider(bx, y + 176, bw)
  for _, part in ipairs({ p.slider.label, p.slider.track, p.slider.fill, p.slider.knob }) do
    part.SortOrder = part.SortOrder + 22
    table.insert(s.objects, part.SceneObject)
  end
  if values.brightness >= 0 then p.slider.value = values.brightness end
  Brightness.Layout(p.slider)
  p.volume = Ui.Button(s, 'SettingsVolume', '', bx + 60, y + 212, bw - 120, bh, function() end, 42)
  Ui.SetEnabled(p.volume, false)
  p.volumeDown = Ui.Button(s, 'SettingsVolumeDown', '-', bx, y + 212, 50, bh, function()
    values.volume = math.max(0, values.volume - 1)
    Settings.Save(values)
    refresh(p)
  end, 42)
  p.volumeUp = Ui.Button(s, 'SettingsVolumeUp', '+', bx + bw - 50, y + 212, 50, bh, function()
    values.volume = math.min(10, values.volume + 1)
    Settings.Save(values)
    refresh(p)
  end, 42)
  p.bloom = Ui.Button(s, 'SettingsBloom', '', bx, y + 268, bw, bh, function()
    values.bloom = not values.bloom
    Settings.Save(values)
    refresh(p)
  end, 42)
  Ui.Button(s, 'SettingsClose', '关闭 Close', bx, y + 340, bw / 2 - 10, bh, function() Settings.Show(p, false) end, 42)
  Ui.Button(s, 'SettingsQuit', '退出 Quit', bx + bw / 2 + 10, y + 340, bw / 2 - 10, bh, onQuit, 42)
  refresh(p)
  Settings.Show(p, false)
  return p
end

function Settings.Show(p, open)
  p.open = open
  Ui.Show(p.screen, open)
  print('settings: ' .. (open and 'open' or 'closed'))
end

function Settings.Toggle(p) Settings.Show(p, not p.open) end

function Settings.Update(p)
  if not p.open then return end
  local before = p.slider.value
  Brightness.Update(p.slider)
  if p.slider.value ~= before then
    p.values.brightness = p.slider.value
    p.dirty = true
  end
  -- Saved when the drag ends, not at every step of it.
  if p.dirty and not p.slider.dragging then
    p.dirty = false
    Settings.Save(p.values)
  end
end

return Settings
