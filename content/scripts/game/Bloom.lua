-- The bloom setting: the main camera's picture goes through the post effect's three-pass bloom while it is on.
local Host = require 'game/Host'
local Bloom = {}

local PostEffectTest = luanet.import_type('Framework.Effects.PostEffectTest')

local CAMERA = 'Main Camera'

function Bloom.Set(on)
  local camera = Host.SceneObject.Find(CAMERA)
  if not camera then return false end
  local effect = camera:GetComponent(luanet.ctype(PostEffectTest))
  if on and not effect then
    effect = camera:AddComponent(luanet.ctype(PostEffectTest))
    local ok, material = pcall(PostEffectTest.CreateBloomMaterial)
    if not ok then
      print('bloom: not available here (' .. tostring(material) .. ')')
      return false
    end
    effect._matScreenBloom = material
  end
  if effect then effect.Enabled = on end
  print('bloom: ' .. (on and 'on' or 'off'))
  return true
end

return Bloom
