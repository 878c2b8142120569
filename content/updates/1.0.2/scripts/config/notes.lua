-- Release notes shipped with resource version 1.0.2 (a config table).
return {
  version = '1.0.2',
  lines = { 'The notice panel has a new text.' },
}
