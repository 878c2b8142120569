-- dt_transport: gates between maps.
LC = {"id","name","Prefab"}
L1 = {2001,"去沙漠",nil}
L1 = {2002,"回森林",nil}
