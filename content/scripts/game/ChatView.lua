-- The chat corner: the connection's state, and the chat lines in a box at the bottom left. Lines are chat
-- rich text (emotes from the "chatface" atlas, clickable links); the newest sits at the bottom, older ones
-- move up and are cut off at the box's edge, and the wheel scrolls back through them.
local Host = require 'game/Host'
local ChatView = {}

local Canvas = luanet.import_type('Engine.UI.Canvas')
local UIRect = luanet.import_type('Engine.UI.UIRect')
local UIText = luanet.import_type('Engine.UI.UIText')
local UIImage = luanet.import_type('Engine.UI.UIImage')
local UIRectMask = luanet.import_type('Engine.UI.UIRectMask')
local Vector2 = luanet.import_type('System.Numerics.Vector2')
local AtlasUtil = luanet.import_type('Framework.Resources.AtlasUtil')
local MotionTextChat = luanet.import_type('Framework.UI.MotionTextChat')
local UIInputField = luanet.import_type('Engine.UI.Widgets.UIInputField')

local UI_LAYER = 5
local MAX_LINES = 60            -- lines kept; older ones are dropped
local FONT_SIZE = 18
local GAP = 4
local PAD = 10

ChatView.box = { x = 16, bottom = 64, width = 520, height = 190 }
ChatView.input = { height = 36, gap = 8 }
local MAX_MESSAGE = 120

local function child(parent, name)
  local o = Host.SceneObject(name)
  o.Layer = UI_LAYER
  o.Transform:SetParent(parent.Transform, false)
  local rect = o:AddComponent(luanet.ctype(UIRect))
  -- Everything in the corner is placed from the bottom left of its parent.
  rect.AnchorMin = Vector2(0, 0)
  rect.AnchorMax = Vector2(0, 0)
  rect.Pivot = Vector2(0, 0)
  return o, rect
end

-- The text box under the chat lines: a click focuses it, Enter sends what is typed.
local function createInput(v, root, onSend)
  local b, i = ChatView.box, ChatView.input
  local box, boxRect = child(root, 'ChatInput')
  boxRect.AnchoredPosition = Vector2(b.x, b.bottom - i.height - i.gap)
  boxRect.SizeDelta = Vector2(b.width, i.height)
  box:AddComponent(luanet.ctype(UIImage)).Color = Host.Color(30, 36, 56, 235)
  local textObject, textRect = child(box, 'ChatInputText')
  textRect.AnchoredPosition = Vector2(PAD, 4)
  textRect.SizeDelta = Vector2(b.width - 2 * PAD, i.height - 8)
  local text = textObject:AddComponent(luanet.ctype(UIText))
  text.FontSize = FONT_SIZE
  text.Color = Host.Color(250, 250, 250, 255)
  local field = box:AddComponent(luanet.ctype(UIInputField))
  field.TextComponent = text
  field.Placeholder = '点击输入 Click to chat, Enter sends'
  field.CharacterLimit = MAX_MESSAGE
  field.OnSubmit:AddListener(function(message)
    print('chat: send ' .. message)
    onSend(message)
  end)
  v.field = field
end

-- onLink(command) runs when a link in a chat line is clicked; onSend(text) when the player sends a line.
function ChatView.Create(onLink, onSend)
  local v = { lines = {}, scroll = 0, onLink = onLink or function() end, atlasReady = false, waiting = {} }
  local root = Host.SceneObject('ChatCanvas')
  root.Layer = UI_LAYER
  v.root = root
  v.canvas = root:AddComponent(luanet.ctype(Canvas))
  v.canvas.SortOrder = 5
  local b = ChatView.box
  local panel, panelRect = child(root, 'ChatBox')
  -- The canvas's origin is the screen's centre: the corner is placed from the bottom left of the screen.
  panelRect.AnchorMin = Vector2(0, 0)
  panelRect.AnchorMax = Vector2(0, 0)
  panelRect.AnchoredPosition = Vector2(b.x, b.bottom)
  panelRect.SizeDelta = Vector2(b.width, b.height)
  panel:AddComponent(luanet.ctype(UIImage)).Color = Host.Color(12, 16, 28, 210)
  panel:AddComponent(luanet.ctype(UIRectMask))
  local content, contentRect = child(panel, 'ChatContent')
  contentRect.SizeDelta = Vector2(b.width, b.height)
  v.content, v.contentRect = content, contentRect
  createInput(v, root, onSend or function() end)
  v.status = Host.AddLabel('NetStatus', 'offline', b.x + 12, Host.Screen.Height - b.bottom - b.height - 24, 18, Host.Color(150, 200, 255, 255))
  v.status.Centered = false
  AtlasUtil.PreloadAtlas(MotionTextChat.ChatAtlasName, function()
    v.atlasReady = true
    for _, line in ipairs(v.waiting) do ChatView.Add(v, line) end
    v.waiting = {}
  end)
  return v
end

function ChatView.SetStatus(v, text) v.status.Text = text end

-- Stacks the lines from the bottom of the box up, moved by the scroll offset.
local function layout(v)
  local y = PAD - v.scroll
  for i = #v.lines, 1, -1 do
    local line = v.lines[i]
    line.rect.AnchoredPosition = Vector2(PAD + line.width / 2, y + line.height / 2)
    y = y + line.height + GAP
  end
  v.total = y + v.scroll
end

function ChatView.Add(v, markup)
  if not v.atlasReady then
    table.insert(v.waiting, markup)
    return
  end
  v.count = (v.count or 0) + 1
  local o, rect = child(v.content, 'ChatLine' .. v.count)
  local width = ChatView.box.width - 2 * PAD
  -- Chat emotes are placed from the middle of the line: a centred pivot.
  rect.Pivot = Vector2(0.5, 0.5)
  rect.SizeDelta = Vector2(width, 200)
  local text = o:AddComponent(luanet.ctype(UIText))
  text.FontSize = FONT_SIZE
  text.Color = Host.Color(235, 235, 235, 255)
  local chat = o:AddComponent(luanet.ctype(MotionTextChat))
  local function onLink(command) v.onLink(command) end
  -- Emotes and links are placed from the line's middle, so the line first learns its height and
  -- then lays its markup out again at that height.
  text.Text = markup
  chat:Create(onLink, 0)
  local height = math.max(FONT_SIZE, text.PreferredHeight)
  rect.SizeDelta = Vector2(width, height)
  text.Text = markup
  chat:Create(onLink, 0)
  table.insert(v.lines, { object = o, rect = rect, text = text, width = width, height = height })
  if #v.lines > MAX_LINES then
    Host.SceneObject.Destroy(v.lines[1].object)
    table.remove(v.lines, 1)
  end
  -- A new line brings the view back to the newest lines.
  v.scroll = 0
  layout(v)
end

-- The wheel over the box scrolls back through older lines, never past the oldest.
function ChatView.Update(v)
  local wheel = Pointer.ScrollY
  if wheel == 0 or not ChatView.IsOver(Pointer.Position) then return end
  local most = math.max(0, (v.total or 0) - ChatView.box.height)
  v.scroll = math.max(0, math.min(most, v.scroll + wheel * 24))
  layout(v)
end

-- True when a screen point lies on the chat box.
function ChatView.IsOver(p)
  local b = ChatView.box
  local top = Host.Screen.Height - b.bottom - b.height
  local bottom = Host.Screen.Height - b.bottom + ChatView.input.height + ChatView.input.gap
  return p.X >= b.x and p.X <= b.x + b.width and p.Y >= top - 40 and p.Y <= bottom
end

function ChatView.Destroy(v)
  if v.root then Host.SceneObject.Destroy(v.root) end
  if v.status then Host.SceneObject.Destroy(v.status.SceneObject) end
end

return ChatView
