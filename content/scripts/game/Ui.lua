-- Buttons and screens of the sample game, drawn with boxes and labels in screen pixels.
-- A button is clicked when the primary pointer button goes down and comes up again
-- inside it; Ui.Update() must run once per frame. A screen is a group of objects
-- shown and hidden together, and destroyed together when it is left.
local Host = require 'game/Host'
local Ui = { buttons = {} }

-- Pointer is a bound global; the button is looked up once, not at every frame's question.
local LEFT = luanet.import_type('Engine.Input.PointerButton').Left

local function rgb(r, g, b, a) return Host.Color(r, g, b, a or 255) end
Ui.rgb = rgb

Ui.colors = {
  text = rgb(240, 236, 224),
  dim = rgb(160, 168, 190),
  button = rgb(196, 150, 58),
  buttonHover = rgb(226, 184, 86),
  buttonText = rgb(36, 22, 8),
  disabled = rgb(90, 90, 100),
  panel = rgb(18, 22, 38, 240),
}

-- Called with the button's name whenever any button is clicked (the click sound hangs here).
Ui.onAnyClick = function(name) end

-- A new screen: every object made through it is shown, hidden and destroyed with it.
function Ui.Screen(name, modal)
  return { name = name, objects = {}, buttons = {}, visible = true, modal = modal or false }
end

local function own(screen, component)
  if screen then table.insert(screen.objects, component.SceneObject) end
  return component
end

function Ui.Box(screen, name, x, y, w, h, color, order)
  return own(screen, Host.AddBox(name, x, y, w, h, color, order))
end

function Ui.Label(screen, name, text, x, y, size, color, order)
  local label = own(screen, Host.AddLabel(name, text, x, y, size, color or Ui.colors.text))
  label.SortOrder = order or 0
  return label
end

-- A button of the given size at (x, y), top left; onClick() runs when it is clicked.
function Ui.Button(screen, name, text, x, y, w, h, onClick, order)
  order = order or 0
  local b = { name = name, x = x, y = y, w = w, h = h, onClick = onClick, enabled = true, armed = false }
  b.box = Ui.Box(screen, name, x, y, w, h, Ui.colors.button, order)
  b.label = Ui.Label(screen, name .. 'Text', text, x + w / 2, y + h / 2, math.min(28, h * 0.55), Ui.colors.buttonText, order + 1)
  b.screen = screen
  if screen then table.insert(screen.buttons, b) end
  table.insert(Ui.buttons, b)
  return b
end

function Ui.SetText(b, text) b.label.Text = text end

function Ui.SetEnabled(b, enabled)
  b.enabled = enabled
  b.box.Color = enabled and Ui.colors.button or Ui.colors.disabled
end

local function inside(b, x, y)
  return x >= b.x and x <= b.x + b.w and y >= b.y and y <= b.y + b.h
end

-- While a modal screen (the settings panel) is shown, only its own buttons take clicks.
local function modalScreen()
  for _, b in ipairs(Ui.buttons) do
    if b.screen and b.screen.modal and b.screen.visible and not b.removed then return b.screen end
  end
  return nil
end

local function live(b, modal)
  return b.enabled and (b.screen == nil or b.screen.visible) and not b.removed and (modal == nil or b.screen == modal)
end

-- True when some visible button lies under the pointer (so a click there is not also a click on the world).
function Ui.IsOverButton()
  local x, y = Pointer.X, Pointer.Y
  local modal = modalScreen()
  if modal then return true end
  for _, b in ipairs(Ui.buttons) do
    if live(b) and inside(b, x, y) then return true end
  end
  return false
end

function Ui.Update()
  local x, y = Pointer.X, Pointer.Y
  local pressed = Pointer.WasPressed(LEFT)
  local released = Pointer.WasReleased(LEFT)
  local clicked = nil
  local modal = modalScreen()
  -- The topmost (latest made) button under the pointer takes the click.
  for i = #Ui.buttons, 1, -1 do
    local b = Ui.buttons[i]
    if b.removed then
      table.remove(Ui.buttons, i)
    elseif live(b, modal) then
      local over = inside(b, x, y)
      b.box.Color = not over and Ui.colors.button or Ui.colors.buttonHover
      if pressed then b.armed = over and clicked == nil end
      if pressed and over and clicked == nil then clicked = false end
      if released and b.armed then
        b.armed = false
        if over and not clicked then clicked = b end
      end
    else
      b.armed = false
    end
  end
  if clicked then
    print('ui: clicked ' .. clicked.name)
    Ui.onAnyClick(clicked.name)
    clicked.onClick()
  end
end

function Ui.Show(screen, visible)
  screen.visible = visible
  for _, o in ipairs(screen.objects) do o:SetActive(visible) end
end

function Ui.Destroy(screen)
  if not screen then return end
  for _, o in ipairs(screen.objects) do Host.SceneObject.Destroy(o) end
  for _, b in ipairs(screen.buttons) do b.removed = true end
  screen.objects, screen.buttons = {}, {}
  screen.visible = false
end

return Ui
