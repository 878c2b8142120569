-- The server list: fetched from the launch configuration's serverlist_url (on the update server),
-- one server a line as "id|name|host|port|state". A server that is in maintenance cannot be chosen.
local Host = require 'game/Host'
local Ui = require 'game/Ui'
local ServerList = {}

local GameDefine = luanet.import_type('UpdateWork.GameDefine')
local FirstUtil = luanet.import_type('UpdateWork.FirstUtil')

local LOAD_TEXT = 1
local MAX_SERVERS = 8

ServerList.states = {
  new = { text = '新服 new', open = true },
  smooth = { text = '流畅 smooth', open = true },
  busy = { text = '繁忙 busy', open = true },
  full = { text = '爆满 full', open = true },
  maintenance = { text = '维护 maintenance', open = false },
}

-- The servers of a list text; lines that do not parse are skipped (and said).
function ServerList.Parse(text)
  local servers = {}
  for line in (text or ''):gmatch('[^\r\n]+') do
    if not line:match('^%s*#') and line:match('%S') then
      local id, name, host, port, state = line:match('^(%d+)|([^|]+)|([^|]+)|(%d+)|(%a+)%s*$')
      if id and ServerList.states[state] and #servers < MAX_SERVERS then
        table.insert(servers, { id = tonumber(id), name = name, host = host, port = tonumber(port), state = state })
      else
        print('servers: skipped line "' .. line .. '"')
      end
    end
  end
  return servers
end

-- The list's address with the cache stamp filled in, as the update server's other files.
function ServerList.Url()
  return FirstUtil.FillTemplate(GameDefine.SERVERLIST_URL, FirstUtil.GetCacheStamp())
end

local function show(l, servers)
  local s = l.screen
  local w, h = Host.Screen.Width, Host.Screen.Height
  if #servers == 0 then
    l.status.Text = '没有服务器 No servers in the list'
    return
  end
  l.status.Text = '选择服务器 Choose a server'
  print('servers: ' .. #servers)
  for i, server in ipairs(servers) do
    local state = ServerList.states[server.state]
    local b = Ui.Button(s, 'Server' .. server.id, server.name .. '   ' .. state.text,
      w / 2 - 240, h * 0.24 + 70 * i, 480, 56, function() l.onChosen(server) end, 12)
    Ui.SetEnabled(b, state.open)
  end
end

-- onChosen(server) receives the chosen server { id, name, host, port, state }.
function ServerList.Create(user, onChosen)
  local w, h = Host.Screen.Width, Host.Screen.Height
  local s = Ui.Screen('servers')
  local l = { screen = s, onChosen = onChosen }
  Ui.Box(s, 'ServerPanel', w / 2 - 280, h * 0.14, 560, h * 0.74, Ui.colors.panel, 10)
  Ui.Label(s, 'ServerTitle', '服务器 Servers', w / 2, h * 0.14 + 36, 30, Ui.colors.text, 11)
  l.status = Ui.Label(s, 'ServerStatus', '正在获取 Fetching the list...', w / 2, h * 0.14 + 80, 20, Ui.colors.dim, 11)
  Ui.Label(s, 'ServerUser', user.name, w / 2, h * 0.84, 18, Ui.colors.dim, 11)
  local url = ServerList.Url()
  print('servers: fetching ' .. url)
  Host.ResourceManager.Instance:LoadKeyFile(url, LOAD_TEXT, false, function(text)
    if not s.visible then return end
    if text == nil then
      l.status.Text = '无法获取服务器列表 The server list cannot be fetched'
      print('servers: fetch failed')
      return
    end
    show(l, ServerList.Parse(tostring(text)))
  end)
  print('screen: servers')
  return l
end

return ServerList
