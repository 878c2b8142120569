-- Start script of the sample game. The host requires it once and then binds
-- the globals below; they must exist before this chunk returns.
local Game = require 'game/Main'

function FirstInit() Game.FirstInit() end
function Update(time, realtime, delta) Game.Update(time, realtime, delta) end
function LateUpdate() Game.LateUpdate() end
function ListenerToc(bytes, socketType) Game.OnServerMessage(bytes, socketType) end
function AndroidCallBack(param) Game.OnNative('android', param) end
function IosCallBack(param) Game.OnNative('ios', param) end
function ApplicationPause(isPause) Game.OnPause(isPause) end
function LuaAlert(kind) Game.OnAlert(kind) end
function ondestroy() end
-- Called at quit and again when the host is destroyed: must be safe twice.
function DestroyGame() Game.Destroy() end
