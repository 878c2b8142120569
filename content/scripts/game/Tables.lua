-- The sample tables (monsters, people) as rows keyed by id. A table text is a list of
-- "LC = {column names}" and "L1 = {values}" lines; it is run with nothing else in reach.
local Host = require 'game/Host'
local Tables = {}

-- The rows of a table text: { [id] = { column = value, ... } }; nil and the reason when it does not run.
function Tables.Parse(text, name)
  local rows, columns = {}, nil
  local env = setmetatable({}, {
    __newindex = function(_, key, value)
      if key == 'LC' then
        columns = value
      elseif key == 'L1' and columns then
        local row = {}
        for i, column in ipairs(columns) do row[column] = value[i] end
        if row.id then rows[row.id] = row end
      end
    end,
  })
  local chunk, err = load(text, '=' .. name, 't', env)
  if not chunk then return nil, err end
  local ok, runErr = pcall(chunk)
  if not ok then return nil, runErr end
  return rows
end

-- Loads the named tables ({ 'dt_monster', 'dt_npc' }) and calls back with { name = rows }.
function Tables.Load(names, onLoaded)
  local result, left = {}, #names
  for _, name in ipairs(names) do
    Host.ResourceManager.Instance:LoadAsset('config/' .. name, function(asset)
      local rows, err = nil, 'missing'
      if asset then rows, err = Tables.Parse(asset.Text, name) end
      if not rows then print('tables: ' .. name .. ' not read (' .. tostring(err) .. ')') end
      result[name] = rows or {}
      left = left - 1
      if left == 0 then onLoaded(result) end
    end, 0)
  end
end

return Tables
