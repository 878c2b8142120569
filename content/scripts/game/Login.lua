-- Login through the platform SDK (on a desktop, its simulation): the login-state callback is
-- registered once, the login button asks the SDK to log in, and the answer names the player.
local Host = require 'game/Host'
local Ui = require 'game/Ui'
local Login = {}

local OrbSDK = luanet.import_type('OrbSDK.OrbSDK')
local OrbParam = luanet.import_type('OrbSDK.OrbParam')

local CODE_SUCCESS = 1

-- onLoggedIn(user) receives { uid, name, token } once the SDK says the login succeeded.
function Login.Create(defaultName, onLoggedIn)
  local w, h = Host.Screen.Width, Host.Screen.Height
  local s = Ui.Screen('login')
  local l = { screen = s, name = defaultName }
  Ui.Box(s, 'LoginPanel', w / 2 - 260, h * 0.3, 520, 300, Ui.colors.panel, 10)
  Ui.Label(s, 'LoginTitle', '登录 Log in', w / 2, h * 0.3 + 40, 32, Ui.colors.text, 11)
  l.account = Ui.Label(s, 'LoginAccount', '账号 Account: ' .. defaultName, w / 2, h * 0.3 + 100, 22, Ui.colors.dim, 11)
  l.status = Ui.Label(s, 'LoginStatus', '', w / 2, h * 0.3 + 250, 20, Ui.colors.dim, 11)
  OrbSDK.invoke('setCallbackLoginState', OrbParam(), function(code, msg, data)
    if code ~= CODE_SUCCESS then
      l.status.Text = '登录失败 Login failed: ' .. tostring(msg)
      print('login: failed ' .. tostring(code) .. ' ' .. tostring(msg))
      return
    end
    local user = OrbParam(data)
    local ext = OrbParam(user:get('ext'))
    local who = { uid = user:get('uid'), name = user:get('name'), token = ext:get('token') }
    print('login: ' .. who.uid .. ' ' .. who.name)
    onLoggedIn(who)
  end)
  l.button = Ui.Button(s, 'LoginButton', '登录 Log in', w / 2 - 140, h * 0.3 + 150, 280, 56, function()
    l.status.Text = '正在登录 Logging in...'
    local p = OrbParam()
    p:put('name', l.name)
    OrbSDK.invoke('login', p)
  end, 12)
  print('screen: login')
  return l
end

return Login
