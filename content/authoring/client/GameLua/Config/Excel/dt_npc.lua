-- dt_npc: people in towns.
LC = {"id","name","Prefab"}
L1 = {101101,"村长",  "maps/objects/npc.json"}
L1 = {102101,"商人",  "maps/objects/npc.json"}
L1 = {102102,"铁匠",  "maps/objects/npc.json"}
