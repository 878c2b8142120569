-- Host types the sample game uses. The bound classes (SceneObject, Label,
-- Picture, Screen, ResourceManager ...) are globals; these have no binding and
-- are reached through the reflective path.
local Host = {}

Host.Color = luanet.import_type('Engine.Rendering.Color')
Host.Vector3 = luanet.import_type('System.Numerics.Vector3')
Host.BuildSettings = luanet.import_type('Framework.Platform.BuildSettings')
-- The bound globals under the names modules used before they were globals.
Host.SceneObject, Host.Label, Host.Picture, Host.Screen, Host.ResourceManager = SceneObject, Label, Picture, Screen, ResourceManager

-- A new scene object at (x, y) in screen pixels.
function Host.NewObject(name, x, y)
  local o = SceneObject(name)
  o.Transform.LocalPosition = Host.Vector3(x, y, 0)
  return o
end

function Host.AddLabel(name, text, x, y, size, color)
  local o = Host.NewObject(name, x, y)
  local label = o:AddComponent(luanet.ctype(Label))
  label.Text = text
  label.Size = size
  label.Color = color
  label.Centered = true
  return label
end

function Host.AddBox(name, x, y, w, h, color, order)
  local o = Host.NewObject(name, x, y)
  local box = o:AddComponent(luanet.ctype(Picture))
  box.Width = w
  box.Height = h
  box.Color = color
  box.SortOrder = order or 0
  return box
end

return Host
