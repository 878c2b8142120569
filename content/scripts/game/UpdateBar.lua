-- The in-game update's progress bar: the bundles the launcher left to the game are
-- fetched while the player is on the start screen; the bar shows the kilobytes done
-- and goes away when the update is complete. With nothing to fetch it never shows.
local Host = require 'game/Host'
local UpdateBar = {}

local WORKERS = 5

local function rgb(r, g, b, a) return Host.Color(r, g, b, a or 255) end

function UpdateBar.Start()
  local manager = ResourceManager.Instance
  local info = ResourceManager.updateInfo
  local bar = { manager = manager, info = info }
  if info.AllCount > 0 then
    local w, h = Screen.Width, Screen.Height
    -- Beside the chat corner, under the start panel.
    bar.width = w * 0.48
    bar.left = w * 0.47
    bar.back = Host.AddBox('UpdateBarBack', bar.left, h * 0.86, bar.width, 14, rgb(20, 24, 40), 5)
    bar.fill = Host.AddBox('UpdateBarFill', bar.left, h * 0.86, 0, 14, rgb(120, 200, 120), 6)
    bar.label = Host.AddLabel('UpdateBarText', '', bar.left + bar.width / 2, h * 0.83, 18, rgb(220, 230, 240))
    print(string.format('update: %d files (%d KB) to fetch while the game runs', info.AllCount, info.AllSize))
  end
  LuaCallHostUtil.StartHotUpdate(WORKERS)
  return bar
end

function UpdateBar.Update(bar)
  if not bar.label then return end
  local info = bar.info
  if bar.manager.isStartHotUpdate then
    local share = info.AllSize > 0 and info.CurrSize / info.AllSize or info.CurrCount / info.AllCount
    bar.fill.Width = bar.width * share
    bar.label.Text = string.format('updating %d/%d  %.1f/%.1f MB', info.CurrCount, info.AllCount, info.CurrSize / 1024, info.AllSize / 1024)
    return
  end
  print(string.format('update: complete, %d files', info.CurrCount))
  for _, part in ipairs({ bar.back, bar.fill, bar.label }) do SceneObject.Destroy(part.SceneObject) end
  bar.label = nil
end

return UpdateBar
