-- The world: the sample block map seen from above, the hero, the people and monsters placed on it
-- (named from the sample tables), safety areas and hiding places in their colours, and a small HUD.
-- A click on the map walks the hero along the path finder's path to that cell; the arrow keys run
-- (or WASD) run in a straight line to the last free cell; a named place (from a chat link) is walked to as well.
local Host = require 'game/Host'
local Ui = require 'game/Ui'
local Tables = require 'game/Tables'
local astar = require 'astar'
local World = {}

local AStar = luanet.import_type('Framework.Map.AStar')
local Block = luanet.import_type('Framework.Map.Block')
local Camera = luanet.import_type('Engine.Rendering.Camera')
local MeshRenderer = luanet.import_type('Engine.Rendering.MeshRenderer')
local Material = luanet.import_type('Engine.Rendering.Material')
local Quaternion = luanet.import_type('System.Numerics.Quaternion')
local IntList = luanet.import_type('System.Collections.Generic.List`1[System.Int32]')
local LEFT = luanet.import_type('Engine.Input.PointerButton').Left

local MAP = 'map/sample_small'
local TILES = 'map/tiles'
local BLOCK_LAYER = 2              -- the layer the block mesh's chunks are on
local ORTHOGRAPHIC = 1             -- CameraProjection.Orthographic: bound enums are numbers
local OBJECTS = 'map/sample_small_objects'
local MAP_ID = 101
local CELL = 24                  -- pixels per cell on screen
local SPEED = 3                  -- world units a second (six cells)
local SPAWN_TYPE, MONSTER_TYPE, NPC_TYPE, TRANSPORT_TYPE = 5, 3, 16, 2

World.blockColors = {
  [0] = Ui.rgb(70, 104, 62),     -- free ground
  [1] = Ui.rgb(46, 42, 50),      -- wall
  [2] = Ui.rgb(52, 92, 150),     -- water: slow to cross
  [3] = Ui.rgb(112, 190, 110),   -- safety area
  [4] = Ui.rgb(150, 110, 70),    -- hiding place
}

-- Named places a chat link can send the hero to.
World.places = {
  goto_well = { x = 34, y = 5, name = '古井 the well' },
  goto_chief = { x = 32, y = 13, name = '村长 the chief' },
  goto_gate = { x = 35, y = 21, name = '传送门 the gate' },
  goto_home = { x = 2, y = 2, name = '出生点 home' },
}

local ARROWS = {
  left = { -1, 0 }, right = { 1, 0 }, up = { 0, -1 }, down = { 0, 1 },
  a = { -1, 0 }, d = { 1, 0 }, w = { 0, -1 }, s = { 0, 1 },
}

local function toScreen(w, x, z) return w.ox + x * 2 * CELL, w.oy + z * 2 * CELL end
local function cellOf(x, z) return math.floor(x * 2), math.floor(z * 2) end
local function centre(cx, cy) return cx / 2 + 0.25, cy / 2 + 0.25 end

-- One box per run of equal cells in a row: a few hundred boxes instead of a thousand.
local function drawBlocks(w)
  local finder = AStar.Instance
  for y = 0, w.height - 1 do
    local x = 0
    while x < w.width do
      local t = finder:TypeAt(x, y)
      local run = 1
      while x + run < w.width and finder:TypeAt(x + run, y) == t do run = run + 1 end
      Ui.Box(w.screen, 'Cells' .. y .. '_' .. x, w.ox + x * CELL, w.oy + y * CELL, run * CELL, CELL,
        World.blockColors[t] or World.blockColors[1], -8)
      x = x + run
    end
  end
end

-- The block map as the engine's block mesh, seen straight down by the main camera (so the camera's
-- post effects, the bloom among them, act on it), its cells lying exactly under the screen layout.
local function drawBlocksInWorld(w, texture)
  local cameraObject = Host.SceneObject.Find('Main Camera')
  local camera = cameraObject and cameraObject:GetComponent(luanet.ctype(Camera))
  if not camera or not texture then return false end
  local pixelsPerUnit = 2 * CELL
  camera.Projection = ORTHOGRAPHIC
  camera.OrthographicSize = Host.Screen.Height / 2 / pixelsPerUnit
  camera.NearClip = 1
  camera.FarClip = 100
  camera.CullingMask = 1 << BLOCK_LAYER
  -- Looking straight down: +x to the right, rows (+z) down the screen.
  cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Host.Vector3(1, 0, 0), -math.pi / 2)
  cameraObject.Transform.LocalPosition = Host.Vector3((Host.Screen.Width / 2 - w.ox) / pixelsPerUnit, 50,
    (Host.Screen.Height / 2 - w.oy) / pixelsPerUnit)
  local o = Host.SceneObject('Block')
  local material = Material(nil, 'blocks')
  material.MainTexture = texture
  o:AddComponent(luanet.ctype(MeshRenderer)).SharedMaterial = material
  local block = o:AddComponent(luanet.ctype(Block))
  block.Width = w.width
  block.Height = w.height
  local codes = IntList()
  local finder = AStar.Instance
  for y = 0, w.height - 1 do
    for x = 0, w.width - 1 do codes:Add(finder:TypeAt(x, y)) end
  end
  block:CreateBlocksRender(codes)
  table.insert(w.screen.objects, o)
  return true
end

-- The placed objects of the map's object list (one JSON object a line).
local function readObjects(text)
  local list = {}
  for item in text:gmatch('{[^{}]*}') do
    local t = tonumber(item:match('"type"%s*:%s*(%-?%d+)'))
    local id = tonumber(item:match('"typeId"%s*:%s*(%-?%d+)'))
    local x = tonumber(item:match('"x"%s*:%s*(%-?%d+)'))
    local y = tonumber(item:match('"y"%s*:%s*(%-?%d+)'))
    if t and x and y then table.insert(list, { type = t, id = id or 0, x = x, y = y }) end
  end
  return list
end

local function placeObjects(w, objects, tables)
  for _, o in ipairs(objects) do
    local px, py = w.ox + o.x * CELL, w.oy + o.y * CELL
    if o.type == SPAWN_TYPE then
      w.spawn = { x = o.x, y = o.y }
    elseif o.type == MONSTER_TYPE or o.type == NPC_TYPE or o.type == TRANSPORT_TYPE then
      local row = (o.type == MONSTER_TYPE and tables.dt_monster or tables.dt_npc)[o.id]
      local color = o.type == MONSTER_TYPE and Ui.rgb(200, 60, 60) or o.type == NPC_TYPE and Ui.rgb(80, 170, 240) or Ui.rgb(190, 120, 240)
      local name = o.type == TRANSPORT_TYPE and '传送门 Gate' or row and row.name or tostring(o.id)
      if row and row.level then name = name .. ' Lv' .. row.level end
      Ui.Box(w.screen, 'Object' .. o.id .. '_' .. o.x .. '_' .. o.y, px + 3, py + 3, CELL - 6, CELL - 6, color, -6)
      Ui.Label(w.screen, 'ObjectName' .. o.id .. '_' .. o.x, name, px + CELL / 2, py - 8, 14, Ui.colors.text, -5)
    end
  end
end

local function clearPath(w)
  for _, dot in ipairs(w.dots) do Host.SceneObject.Destroy(dot.SceneObject) end
  w.dots = {}
end

-- Small dots along each leg of the path, one every half cell.
local function drawPath(w, fromX, fromZ, points)
  clearPath(w)
  local ax, az = fromX, fromZ
  for _, p in ipairs(points) do
    local steps = math.max(1, math.floor(math.sqrt((p.x - ax) ^ 2 + (p.z - az) ^ 2) * 4))
    for i = 1, steps do
      local sx, sy = toScreen(w, ax + (p.x - ax) * i / steps, az + (p.z - az) * i / steps)
      local dot = Host.AddBox('PathDot', sx - 3, sy - 3, 6, 6, Ui.rgb(255, 230, 120), -4)
      table.insert(w.dots, dot)
    end
    ax, az = p.x, p.z
  end
end

local function placeHero(w)
  local sx, sy = toScreen(w, w.hero.x, w.hero.z)
  w.hero.box.Transform.LocalPosition = Host.Vector3(sx - 9, sy - 9, 0)
  w.hero.label.Transform.LocalPosition = Host.Vector3(sx, sy - 20, 0)
end

-- The line changes only with the hero's cell or its walking: in between there is nothing to ask or to write.
local function showHud(w)
  local cx, cy = cellOf(w.hero.x, w.hero.z)
  if cx == w.hudX and cy == w.hudY and w.walking == w.hudWalking then return end
  w.hudX, w.hudY, w.hudWalking = cx, cy, w.walking
  local zone = ''
  local finder = AStar.Instance
  local at = Host.Vector3(w.hero.x, 0, w.hero.z)
  if finder:IsSafetyArea(at) then zone = '安全区 safe zone' elseif finder:IsHidingPlace(at) then zone = '藏身处 hiding place' end
  local text = string.format('cell %d, %d%s  %s', cx, cy, w.walking and '' or '  arrived', zone)
  w.hud.Text = text
end

-- Walks the hero to a cell along the path finder's path; false when there is none.
function World.WalkTo(w, cx, cy)
  if astar.isblock(cx, cy) then
    local nx, nz = astar.nearest(cx, cy)
    cx, cy = cellOf(nx, nz)
  end
  local path = astar.path(w.hero.x, w.hero.z, centre(cx, cy))
  if not path then
    print(string.format('hero: no path to %d %d', cx, cy))
    return false
  end
  local points = {}
  for i = 1, #path, 2 do
    local x, z = centre(path[i], path[i + 1])
    table.insert(points, { x = x, z = z })
  end
  w.route = points
  w.walking = true
  w.target = { x = cx, y = cy }
  drawPath(w, w.hero.x, w.hero.z, points)
  print(string.format('hero: path to %d %d with %d waypoints', cx, cy, #points))
  return true
end

-- Another player's hero, placed on the cell the server reported.
function World.ShowOther(w, name, cx, cy)
  if not w.ready then return end
  w.others = w.others or {}
  local other = w.others[name]
  if not other then
    other = {
      box = Ui.Box(w.screen, 'Other_' .. name, 0, 0, 16, 16, Ui.rgb(240, 140, 220), -3),
      label = Ui.Label(w.screen, 'OtherName_' .. name, name, 0, 0, 15, Ui.rgb(255, 210, 245), -2),
    }
    w.others[name] = other
  end
  local sx, sy = toScreen(w, centre(cx, cy))
  other.box.Transform.LocalPosition = Host.Vector3(sx - 8, sy - 8, 0)
  other.label.Transform.LocalPosition = Host.Vector3(sx, sy - 18, 0)
  other.label.Text = string.format('%s (%d, %d)', name, cx, cy)
  print(string.format('world: %s at %d %d', name, cx, cy))
end

-- The hero's cell.
function World.HeroCell(w) return cellOf(w.hero.x, w.hero.z) end

-- A chat link's named place.
function World.GoToPlace(w, command)
  local place = World.places[command]
  if not place then return false end
  print('hero: going to ' .. place.name)
  return World.WalkTo(w, place.x, place.y)
end

-- user: { name }; onReady(world) once the map and tables are read.
function World.Create(user, onReady)
  local w = { screen = Ui.Screen('world'), dots = {}, route = {}, walking = false, user = user, lastCell = nil }
  Host.ResourceManager.Instance:LoadAsset(MAP, function(asset)
    if not asset then
      print('world: the map ' .. MAP .. ' is missing')
      return
    end
    AStar.Instance:Load(MAP, MAP_ID)
    w.width, w.height = astar.size()
    w.ox = math.floor((Host.Screen.Width - w.width * CELL) / 2)
    w.oy = 44
    Host.ResourceManager.Instance:LoadAsset(TILES, function(tiles)
      if not drawBlocksInWorld(w, tiles) then drawBlocks(w) end
    end, 0)
    Host.ResourceManager.Instance:LoadAsset(OBJECTS, function(objectsText)
      Tables.Load({ 'dt_monster', 'dt_npc' }, function(tables)
        placeObjects(w, objectsText and readObjects(objectsText.Text) or {}, tables)
        local spawn = w.spawn or { x = 1, y = 1 }
        local hx, hz = centre(spawn.x, spawn.y)
        w.hero = { x = hx, z = hz }
        w.hero.box = Ui.Box(w.screen, 'Hero', 0, 0, 18, 18, Ui.rgb(255, 214, 90), -3)
        w.hero.label = Ui.Label(w.screen, 'HeroName', user.name, 0, 0, 16, Ui.rgb(255, 240, 200), -2)
        placeHero(w)
        Ui.Box(w.screen, 'HudBack', 0, 0, Host.Screen.Width, 36, Ui.rgb(10, 12, 20, 220), 30)
        Ui.Label(w.screen, 'HudName', user.name .. '  Lv 1', 20, 18, 20, Ui.colors.text, 31).Centered = false
        w.hud = Ui.Label(w.screen, 'HudCell', '', 260, 18, 18, Ui.colors.dim, 31)
        w.hud.Centered = false
        local legend = { { 3, '安全区 safe' }, { 4, '藏身处 hiding' }, { 2, '水 water' } }
        for i, item in ipairs(legend) do
          local lx = Host.Screen.Width - 420 + (i - 1) * 135
          Ui.Box(w.screen, 'HudLegendColor' .. i, lx, 11, 14, 14, World.blockColors[item[1]], 31)
          Ui.Label(w.screen, 'HudLegend' .. i, item[2], lx + 20, 18, 16, Ui.colors.dim, 31).Centered = false
        end
        w.ready = true
        showHud(w)
        print(string.format('world: map %d x %d, hero at %d %d', w.width, w.height, spawn.x, spawn.y))
        onReady(w)
      end)
    end, 0)
  end, 0)
  return w
end

-- isOverUi(point) tells when the pointer is on something else than the map; keysTaken is true
-- while the keys type into a text box instead.
function World.Update(w, delta, isOverUi, keysTaken)
  if not w.ready then return end
  if Pointer.WasReleased(LEFT) and not isOverUi(Pointer.Position) then
    local p = Pointer.Position
    local cx, cy = math.floor((p.X - w.ox) / CELL), math.floor((p.Y - w.oy) / CELL)
    if cx >= 0 and cy >= 0 and cx < w.width and cy < w.height then World.WalkTo(w, cx, cy) end
  end
  if KeyInput and not keysTaken then
    for key, d in pairs(ARROWS) do
      if KeyInput.GetKeyDown(key) then
        local hx, hy = cellOf(w.hero.x, w.hero.z)
        local last = AStar.Instance:GetJoystickPath(hx, hy, d[1], d[2])
        if last._x ~= hx or last._y ~= hy then World.WalkTo(w, last._x, last._y) end
      end
    end
  end
  if w.walking then
    local step = SPEED * delta
    while step > 0 and #w.route > 0 do
      local next = w.route[1]
      local dx, dz = next.x - w.hero.x, next.z - w.hero.z
      local d = math.sqrt(dx * dx + dz * dz)
      if d <= step then
        w.hero.x, w.hero.z = next.x, next.z
        table.remove(w.route, 1)
        step = step - d
      else
        w.hero.x, w.hero.z = w.hero.x + dx / d * step, w.hero.z + dz / d * step
        step = 0
      end
    end
    local cx, cy = cellOf(w.hero.x, w.hero.z)
    if w.onStep and (cx ~= w.lastX or cy ~= w.lastY) then w.onStep(cx, cy) end
    w.lastX, w.lastY = cx, cy
    if #w.route == 0 then
      w.walking = false
      clearPath(w)
      print(string.format('hero: arrived at %d %d', cx, cy))
    end
    placeHero(w)
  end
  showHud(w)
end

function World.Destroy(w)
  clearPath(w)
  Ui.Destroy(w.screen)
end

return World
