-- dt_monster: monsters by id; the first three digits of an id are the map it lives on.
LC = {"id","name","level","Prefab","hp"}
L1 = {101001,"森林狼",5,"maps/objects/monster.json",120}
L1 = {101002,"灰熊",8,"maps/objects/monster.json",300}
L1 = {101005,"山贼头目",12,"maps/objects/monster.json",900}
L1 = {102001,"沙漠蝎",20,"maps/objects/monster.json",800}
L1 = {102002,"沙虫",24,nil,1500}
L1 = {102003,"古墓守卫",30,"maps/objects/monster.json",3000}
