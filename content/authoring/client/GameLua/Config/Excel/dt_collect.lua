-- dt_collect: things to gather.
LC = {"id","name","level"}
L1 = {101201,"草药",1}
L1 = {101202,"铁矿",5}
L1 = {102201,"仙人掌花",18}
