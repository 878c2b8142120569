-- Host types the sample game uses, reached through the binding layer.
local Host = {}

Host.SceneObject = luanet.import_type('Engine.Core.SceneObject')
Host.Label = luanet.import_type('Engine.Rendering.Label')
Host.Picture = luanet.import_type('Engine.Rendering.Picture')
Host.Color = luanet.import_type('Engine.Rendering.Color')
Host.Vector3 = luanet.import_type('System.Numerics.Vector3')
Host.Screen = luanet.import_type('Engine.Platform.Screen')
Host.ResourceManager = luanet.import_type('Framework.Resources.ResourceManager')
Host.BuildSettings = luanet.import_type('Framework.Platform.BuildSettings')

-- A new scene object at (x, y) in screen pixels.
function Host.NewObject(name, x, y)
  local o = Host.SceneObject(name)
  o.Transform.LocalPosition = Host.Vector3(x, y, 0)
  return o
end

function Host.AddLabel(name, text, x, y, size, color)
  local o = Host.NewObject(name, x, y)
  local label = o:AddComponent(luanet.ctype(Host.Label))
  label.Text = text
  label.Size = size
  label.Color = color
  label.Centered = true
  return label
end

function Host.AddBox(name, x, y, w, h, color, order)
  local o = Host.NewObject(name, x, y)
  local box = o:AddComponent(luanet.ctype(Host.Picture))
  box.Width = w
  box.Height = h
  box.Color = color
  box.SortOrder = order or 0
  return box
end

return Host
