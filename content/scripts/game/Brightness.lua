-- Screen brightness for the settings: the device's setting, and a slider that sets the game window's
-- own brightness (0 to 255) as the player drags it. Self-contained, so a settings panel can take the
-- slider in as it is: Brightness.CreateSlider(x, y, width) and Brightness.Update(slider) every frame.
local Host = require 'game/Host'
local Brightness = {}

local ScreenUtil = luanet.import_type('Framework.Host.ScreenUtil')
local LEFT = luanet.import_type('Engine.Input.PointerButton').Left

local TRACK_HEIGHT = 12
local KNOB_SIZE = 24

-- The system brightness 0 to 255, or nil on a platform without one.
function Brightness.Get()
  local ok, value = pcall(ScreenUtil.TryGetBrightness)
  if ok then return math.floor(value) end
  return nil
end

-- The game window's own brightness, 0 to 255 (below 0: follow the system again). False when the platform has none.
function Brightness.Set(value)
  return (pcall(ScreenUtil.TrySetActivityBrightness, value))
end

-- The system brightness itself; may first open the screen where the player allows it, and then changes nothing.
function Brightness.SetSystem(value)
  return (pcall(ScreenUtil.TrySetSystemBrightness, value))
end

-- Places the fill, the knob and the label for the slider's value.
function Brightness.Layout(s)
  local filled = s.width * s.value / 255
  s.fill.Width = math.max(1, filled)
  s.knob.Transform.LocalPosition = Host.Vector3(s.x + filled - KNOB_SIZE / 2, s.y + TRACK_HEIGHT / 2 - KNOB_SIZE / 2, 0)
  s.label.Text = string.format('Brightness %d%%', math.floor(s.value * 100 / 255 + 0.5))
end

-- A slider at (x, y) of the given width, starting at the device's brightness.
function Brightness.CreateSlider(x, y, width)
  local s = { x = x, y = y, width = width, value = Brightness.Get() or 255, dragging = false }
  s.label = Host.AddLabel('BrightnessLabel', '', x + width / 2, y - 22, 18, Host.Color(230, 230, 240, 255))
  s.track = Host.AddBox('BrightnessTrack', x, y, width, TRACK_HEIGHT, Host.Color(60, 66, 84, 255), 20)
  s.fill = Host.AddBox('BrightnessFill', x, y, width, TRACK_HEIGHT, Host.Color(240, 200, 90, 255), 21)
  s.knob = Host.AddBox('BrightnessKnob', x, y, KNOB_SIZE, KNOB_SIZE, Host.Color(255, 255, 255, 255), 22)
  Brightness.Layout(s)
  return s
end

-- The value under a pointer at pixel x.
function Brightness.ValueAt(s, px)
  local v = math.floor((px - s.x) / s.width * 255 + 0.5)
  return math.max(0, math.min(255, v))
end

-- Follows the pointer while it drags from the slider; sets the brightness whenever the value changes.
function Brightness.Update(s)
  local px, py = Pointer.X, Pointer.Y
  if Pointer.WasPressed(LEFT) then
    s.dragging = px >= s.x - KNOB_SIZE / 2 and px <= s.x + s.width + KNOB_SIZE / 2
      and py >= s.y - KNOB_SIZE and py <= s.y + TRACK_HEIGHT + KNOB_SIZE
  end
  if not Pointer.IsHeld(LEFT) and not Pointer.WasReleased(LEFT) then s.dragging = false end
  if not s.dragging then return end
  local v = Brightness.ValueAt(s, px)
  if v == s.value then return end
  s.value = v
  Brightness.Set(v)
  Brightness.Layout(s)
end

return Brightness
