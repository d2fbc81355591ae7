# Writes the game's authored content: materials, fields, levels, level tables, fighters, sounds,
# the cursor and the main scene. Rerun after editing the tables below.
#   python3 tools/make_game_content.py   -> content/
import json, math, os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")


def banner_label(text, size):
    # Banner text in the one display style over the game: white face, navy outline and drop shadow.
    return {"name": "Label", "components": [
        {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
        {"type": "Text", "text": text, "fontSize": size, "color": [1, 1, 1, 1], "outlineWidth": 4,
         "outlineColor": [0.08, 0.07, 0.2, 1], "shadowOffset": [3, 6], "raycastTarget": False, "enabled": False}]}


def write(path, data):
    full = os.path.join(ROOT, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        json.dump(data, f, indent=2, ensure_ascii=False)
        f.write("\n")


def material(name, color, shader="Lit", emission=None, colors=None):
    m = {"$type": "Material", "name": name, "shader": shader, "color": color}
    if emission: m["emissionColor"] = emission
    if colors: m["colors"] = [{"name": k, "color": v} for k, v in colors.items()]
    write("Materials/" + name, m)


# --- materials -------------------------------------------------------------------------------
material("Player", [0.18, 0.48, 1.0, 1])
material("PlayerFlash", [1, 1, 1, 1], emission=[0.9, 0.9, 1.0, 1])
material("Enemy", [0.92, 0.24, 0.2, 1])
material("EnemyWanderer", [0.98, 0.62, 0.16, 1])
material("EnemyRunaway", [0.3, 0.8, 0.35, 1])
material("EnemyHeavy", [0.45, 0.2, 0.55, 1])
material("EnemyFlash", [1, 1, 0.9, 1], emission=[1, 0.95, 0.7, 1])
material("Arena", [0.6, 0.53, 0.43, 1])
material("ArenaDark", [0.47, 0.42, 0.37, 1])
material("ArenaRim", [0.95, 0.78, 0.3, 1])
material("IslandRock", [0.36, 0.3, 0.27, 1])
material("Rock", [0.45, 0.42, 0.4, 1])
material("Grass", [0.42, 0.7, 0.36, 1])
material("Fog", [0.8, 0.88, 0.97, 0.55], shader="Transparent")
material("SkyDay", [1, 1, 1, 1], colors={"_TopColor": [0.2, 0.45, 0.9, 1], "_HorizonColor": [0.78, 0.88, 0.98, 1], "_BottomColor": [0.62, 0.72, 0.86, 1]})
material("SkyDusk", [1, 1, 1, 1], colors={"_TopColor": [0.26, 0.22, 0.5, 1], "_HorizonColor": [0.98, 0.62, 0.45, 1], "_BottomColor": [0.5, 0.36, 0.5, 1]})
material("SkyNight", [1, 1, 1, 1], colors={"_TopColor": [0.04, 0.06, 0.18, 1], "_HorizonColor": [0.22, 0.3, 0.5, 1], "_BottomColor": [0.1, 0.12, 0.22, 1]})


def box(name, pos, size, mat, ground=True, rot=None):
    # The mesh is a unit cube: a child carries its scale so that the collider keeps its own size.
    o = {"name": name, "position": pos,
         "components": ([{"type": "Ground"}] if ground else []) + [{"type": "BoxCollider", "size": size}],
         "children": [{"name": "Mesh", "scale": size, "components": [
             {"type": "MeshFilter", "mesh": "primitive:cube"},
             {"type": "MeshRenderer", "materials": ["Materials/" + mat]}]}]}
    if rot: o["rotation"] = rot
    return o


# --- fields ----------------------------------------------------------------------------------
def field(name, islands, fog_y=-14):
    children = [{"name": "FogPlane", "position": [0, fog_y, 0], "scale": [40, 1, 40],
                 "components": [{"type": "MeshFilter", "mesh": "primitive:plane"},
                                {"type": "MeshRenderer", "materials": ["Materials/Fog"], "castShadows": False}]}]
    for i, (p, s, m) in enumerate(islands):
        children.append({"name": "Island%d" % i, "position": p, "scale": s,
                         "components": [{"type": "MeshFilter", "mesh": "primitive:cube"},
                                        {"type": "MeshRenderer", "materials": ["Materials/" + m]}]})
    write("Fields/" + name, {"name": name, "components": [{"type": "Field", "fogRenderer": "#FogPlane:MeshRenderer"}],
                             "children": children})


field("Field_Default", [([-28, -6, 30], [8, 3, 8], "Grass"), ([30, -9, 22], [6, 4, 6], "Rock"), ([6, -12, 48], [12, 3, 10], "Grass")])
field("Field_Canyon", [([-22, -3, 18], [5, 14, 5], "Rock"), ([24, -5, 26], [7, 18, 6], "Rock"), ([-6, -8, 44], [9, 12, 7], "Rock"), ([14, -2, -20], [5, 10, 5], "Rock")], fog_y=-10)
field("Field_Sky", [([-30, 4, 36], [6, 1.5, 6], "Arena"), ([28, -2, 30], [4, 1.5, 4], "Arena"), ([0, 8, 60], [10, 2, 10], "ArenaDark")], fog_y=-18)

# --- levels ----------------------------------------------------------------------------------
SKY = {"day": "Materials/SkyDay", "dusk": "Materials/SkyDusk", "night": "Materials/SkyNight"}
FOG = {"day": [0.8, 0.88, 0.97, 0.55], "dusk": [0.95, 0.7, 0.6, 0.55], "night": [0.25, 0.3, 0.5, 0.6]}


def level(name, field_name, sky, arenas, player, enemies):
    children = list(arenas)
    children.append({"name": "PlayerSpawner", "position": player[:3], "rotation": [0, player[3] if len(player) > 3 else 0, 0],
                     "components": [{"type": "PlayerSpawner"}]})
    for i, (kind, p) in enumerate(enemies):
        children.append({"name": "EnemySpawner%d" % i, "position": p, "rotation": [0, 180, 0],
                         "components": [{"type": "EnemySpawner", "prefabName": kind}]})
    write("Levels/" + name, {"name": name, "components": [
        {"type": "Level", "fieldPrefabName": field_name, "skyboxOverride": SKY[sky], "fogColor": FOG[sky]}],
        "children": children})


def arena(size, pos=(0, 0, 0), mat="Arena", name="Arena"):
    # A floating slab: the walkable top (ground), a bright rim that marks the edge, and rock below.
    a = box(name, [pos[0], pos[1] - 0.5, pos[2]], [size[0], 1, size[1]], mat)
    a["children"].append({"name": "Rim", "position": [0, 0.36, 0], "scale": [size[0] + 0.16, 0.24, size[1] + 0.16],
                          "components": [{"type": "MeshFilter", "mesh": "primitive:cube"},
                                         {"type": "MeshRenderer", "materials": ["Materials/ArenaRim"]}]})
    a["children"].append({"name": "Rock", "position": [0, -2.0, 0], "scale": [size[0] * 0.8, 3.2, size[1] * 0.8],
                          "components": [{"type": "MeshFilter", "mesh": "primitive:cube"},
                                         {"type": "MeshRenderer", "materials": ["Materials/IslandRock"]}]})
    return a


level("Level_01", "Field_Default", "day", [arena((10, 10))], [0, 0, -3], [("Enemy", [0, 0, 2])])
level("Level_02", "Field_Default", "day", [arena((10, 12))], [0, 0, -4], [("Enemy", [-2, 0, 2]), ("Enemy", [2, 0, 3])])
# A ledge on a narrow neck: its enemy is reached (and charges) only through the neck.
level("Level_03", "Field_Sky", "day", [arena((12, 10)), arena((2.4, 1.8), (0, 0, 5.8), "Arena", "Neck"), arena((4, 4), (0, 0, 8.6), "ArenaDark", "Ledge")],
      [0, 0, -3], [("EnemyWanderer", [0, 0, 2]), ("Enemy", [0, 0, 8.6])])
level("Level_04", "Field_Canyon", "dusk", [arena((8, 14)), arena((8, 5), (0, 0, 10.5), "ArenaDark", "Far")], [0, 0, -5], [("EnemyRunaway", [0, 0, 3]), ("Enemy", [1.5, 0, 10])])
level("Level_05", "Field_Default", "dusk", [arena((12, 12))], [0, 0, -4], [("EnemyHeavy", [0, 0, 2]), ("EnemyWanderer", [-3, 0, 3])])
# Two arenas joined by a bridge; the first enemy stands off the line to the bridge so that its
# tackle leaves room to stop, and the player starts 2 m in from the edge, out of reach of the
# first charge's overshoot. The first arena has room for that fight to swing about.
level("Level_06", "Field_Sky", "dusk", [arena((10, 10), (-7, 0, 0)), arena((9, 9), (6.5, 0, 0), "ArenaDark", "Arena2"), arena((4.4, 3.6), (0, 0, 0), "Arena", "Bridge")],
      [-10, 0, 1.5, 90], [("Enemy", [-6.5, 0, -1]), ("EnemyRunaway", [6.5, 0, 0.5]), ("EnemyWanderer", [6.5, 0, -1])])
# Three kinds at once: room enough for the heavy one to be pushed about, and the player starts
# with a run-up of 2.5 m behind it.
level("Level_07", "Field_Canyon", "night", [arena((14, 14))], [0, 0, -4.5], [("Enemy", [-3, 0, 1.5]), ("EnemyHeavy", [3, 0, 1.5]), ("EnemyRunaway", [0, 0, 4])])
# All three special kinds together: the wanderer and the heavy share the main arena, and the
# runaway waits on a dead-end platform behind a neck: cornered there, it has nowhere to go.
# The neck is wide enough to be run through without lining up to the centimetre.
level("Level_08", "Field_Default", "night", [arena((14, 14)), arena((4, 1.8), (0, 0, 7.6), "Arena", "Neck"), arena((6, 5), (0, 0, 10.9), "ArenaDark", "North")],
      [0, 0, -4.5], [("EnemyWanderer", [3, 0, 0]), ("EnemyRunaway", [0, 0, 10.9]), ("EnemyHeavy", [-2, 0, 2.5])])
level("Level_09", "Field_Sky", "night", [arena((16, 8))], [-6, 0, 0, 90], [("Enemy", [0, 0, -2]), ("Enemy", [2, 0, 2]), ("EnemyHeavy", [5, 0, 0]), ("EnemyWanderer", [3, 0, -2])])
level("Level_10", "Field_Canyon", "day", [arena((10, 10)), arena((10, 10), (0, 0, 11), "ArenaDark", "Second")],
      [0, 0, -3], [("EnemyHeavy", [0, 0, 2]), ("EnemyHeavy", [0, 0, 11]), ("EnemyRunaway", [3, 0, 12]), ("EnemyWanderer", [-3, 0, 10]), ("Enemy", [0, 0, 14])])

ALL = ["Level_%02d" % i for i in range(1, 11)]

# Lab arenas for the game-lab bench (not in any table).
level("Lab_Throw", "Field_Default", "day", [arena((10, 30))], [0, 0, -12], [("Enemy", [0, 0, 0])])
level("Lab_Center", "Field_Default", "day", [arena((10, 10))], [0, 0, -4], [("Enemy", [0, 0, 0])])
level("Lab_Edge", "Field_Default", "day", [arena((10, 10))], [0, 0, -3.6], [("Enemy", [0, 0, 2.5])])


# --- level tables ----------------------------------------------------------------------------
def settings(**kw):
    s = {"interstitialAdsInitialSkipLevels": 3, "interstitialAdsIntervalCleared": 60, "interstitialAdsIntervalFailed": 120,
         "cameraOffset": [0, 2.6, -4.2], "playerPrefabName": "Player0", "soundTableName": "SoundTable_0",
         "enemyTableName": "", "targetCursorPrefabName": "Cursor0", "pointerSensitivityX": 100,
         "enableFriendlyAttack": False, "disableFriendlyAttackMotionFactor": False,
         "attackCameraVibrationSettings": {"enable": True, "sizeMin": 0.05, "sizeMax": 0.2, "timeMin": 0.15, "timeMax": 0.35},
         "damageCameraVibrationSettings": {"enable": True, "sizeMin": 0.1, "sizeMax": 0.3, "timeMin": 0.2, "timeMax": 0.45},
         "timeScale": 1, "physicsFps": 120}
    s.update(kw)
    return s


def table(name, levels, **kw):
    path = "LevelTables/LevelTable_" + name
    # Levels other tools appended to an existing table (gimmick levels) are kept after ours.
    full = os.path.join(ROOT, path + ".json")
    if os.path.exists(full):
        with open(full) as f:
            old = json.load(f).get("levelNames", [])
        levels = levels + [n for n in old if n not in levels and n not in ALL]
    write(path, {"$type": "LevelTable", "settings": settings(**kw), "levelNames": levels})


table("0", ALL)
table("10ma", ALL)
table("12ma1", ALL, pointerSensitivityX=120, cameraOffset=[0, 3, -4.6])
table("13ma1", ALL[:3] + ALL[4:] + ALL[3:4], enemyTableName="EnemyTable_Heavy", interstitialAdsInitialSkipLevels=4)
table("13ma2", ALL, enableFriendlyAttack=True, interstitialAdsIntervalCleared=90, timeScale=1, physicsFps=150)

write("EnemyTables/EnemyTable_Heavy", {"$type": "EnemyTable", "entries": [
    {"key": "EnemyWanderer", "value": "EnemyHeavy"}, {"key": "Enemy", "value": "EnemyWanderer"}]})


# --- sounds ----------------------------------------------------------------------------------
def snd(clips, interval=0, vmin=0, vmax=0, pmin=1, pmax=1, layer=None, layer_volume=0):
    s = {"clipNames": clips, "interval": interval, "volumeMin": vmin, "volumeMax": vmax, "pitchMin": pmin, "pitchMax": pmax}
    if layer: s.update({"layerClipNames": layer, "layerVolume": layer_volume})
    return s


FOOT = ["footstep_0", "footstep_1", "footstep_2", "footstep_3"]
HIT = ["tackle_hit_0", "tackle_hit_1", "tackle_hit_2", "tackle_hit_3"]
SLAP = ["tackle_slap_0", "tackle_slap_1", "tackle_slap_2"]
VARY = 0.1  # every repeated sound wanders +-10 % in pitch around its fighter's voice


def man(name, pitch, vol=0):
    lo, hi = pitch * (1 - VARY), pitch * (1 + VARY)
    return {"name": name,
            "tackleStart": snd(["tackle_start_0", "tackle_start_1"], 0.15, vol - 3, vol - 1, lo, hi),
            "tackleFootstep": snd(FOOT, 0.08, vol - 9, vol - 6, lo, hi),
            # A thump with a slap on top; the loudest sound of a fight.
            "tackleHit": snd(HIT, 0.06, vol, vol, lo, hi, layer=SLAP, layer_volume=-2),
            "dead": snd(["dead_0", "dead_1"], 0.2, vol, vol, lo, hi)}


# The jingles keep their pitch: they are in the music's key.
write("SoundTables/SoundTable_0", {"$type": "SoundTable", "masterVolume": 0,
    "levelCleared": snd(["level_cleared"]), "levelFailed": snd(["level_failed"], 0, -6, -6),
    "player": man("", 1.0), "enemyDefault": man("", 0.85, -2),
    "enemies": [man("heavy", 0.65, 0), man("runaway", 1.25, -3)],
    "music": "music_loop", "musicVolume": -14, "musicFadeInDuration": 1.5})


# --- fighters --------------------------------------------------------------------------------
def trail(color):
    return {"name": "Trail", "position": [0, 0, -0.05], "components": [
        {"type": "TrailRenderer", "enabled": False, "time": 0.35, "startWidth": 0.32, "endWidth": 0.0,
         "startColor": color, "endColor": color[:3] + [0], "minVertexDistance": 0.08}]}


write("Players/Player0", {"name": "Player0", "components": [
    {"type": "Player", "control": "#Body:ManControl0", "defaultMaterial": "Materials/Player", "flashMaterial": "Materials/PlayerFlash",
     "knockBackPowerFactor": 14, "maxThrustForce": 11, "damageInterval": 0.4,
     "damageMotionSettings": {"timeMin": 0.3, "timeMax": 0.6, "damageFactor": 0.0001}},
    {"type": "FighterSkin", "material": "Materials/Player"}],
    "children": [{"name": "Body", "template": "Fighters/Body"}]})


def enemy(name, kind, mat, color, sound="", extra=None, attack=1, damage=1):
    e = {"type": kind, "control": "#Body:ManControl0", "defaultMaterial": "Materials/" + mat, "flashMaterial": "Materials/EnemyFlash",
         "targetedTimeThreshold": 1, "targetOvershootDistance": 1, "tackleStartPowerDelay": 0.3, "ignorePhantomBlock": False,
         "soundName": sound, "trails": ["#Trail:TrailRenderer"], "attackFactor": attack, "damageFactor": damage,
         "damageInterval": 0.1, "damageMotionSettings": {"timeMin": 0.3, "timeMax": 0.6, "damageFactor": 0.0001}}
    e.update(extra or {})
    write("Enemies/" + name, {"name": name, "components": [e,
        {"type": "FighterSkin", "material": "Materials/" + mat, "hipsAttachments": ["#Trail"]}],
        "children": [{"name": "Body", "template": "Fighters/Body"}, trail(color)]})


enemy("Enemy", "EnemyNormal", "Enemy", [1, 0.35, 0.3, 0.8])
enemy("EnemyWanderer", "EnemyRandomWalk", "EnemyWanderer", [1, 0.75, 0.3, 0.8], extra={"moveInterval": 1.5, "moveRadius": 3, "groundMargin": 0.8})
enemy("EnemyRunaway", "EnemyRunaway", "EnemyRunaway", [0.4, 1, 0.5, 0.8], sound="runaway", extra={"targetedTimeThreshold": 0.6, "moveInterval": 1.2, "groundMargin": 0.8})
# The heavy shrugs off tackles mid-charge and hits hard, so it is slow to anger: the player gets
# time to land a first tackle.
enemy("EnemyHeavy", "EnemyNormal", "EnemyHeavy", [0.7, 0.4, 1, 0.8], sound="heavy", attack=1.6, damage=0.6, extra={"targetedTimeThreshold": 2.0})

# --- cursor ----------------------------------------------------------------------------------
write("Cursors/Cursor0", {"name": "Cursor0", "components": [
    {"type": "RectTransform", "sizeDelta": [0, 0]},
    {"type": "TargetCursor", "icon": "#Icon:Image", "initialScale": 2.5, "initialAlpha": 0.2, "targetScale": 1, "targetAlpha": 1,
     "shrinkDuration": 0.25, "stayDuration": 2.5, "fadeDuration": 0.4, "rotationSpeed": 120}],
    "children": [{"name": "Icon", "components": [
        {"type": "RectTransform", "sizeDelta": [90, 90]},
        {"type": "Image", "sprite": "UI/TargetCursor", "color": [1, 1, 1, 1], "raycastTarget": False, "enabled": False}]}]})

# --- main scene ------------------------------------------------------------------------------
write("Scenes/Main", {"name": "Main", "components": [
    {"type": "SceneEnvironment", "ambientColor": [0.36, 0.38, 0.46, 1], "fog": True, "fogColor": [0.78, 0.86, 0.96, 1], "fogStart": 25, "fogEnd": 80}],
    "children": [
        {"name": "Camera", "position": [0, 3, -5], "rotation": [20, 0, 0], "components": [
            {"type": "Camera", "fieldOfView": 55, "nearClipPlane": 0.1, "farClipPlane": 250},
            {"type": "Sky", "topColor": [0.2, 0.45, 0.9, 1], "horizonColor": [0.78, 0.88, 0.98, 1], "bottomColor": [0.6, 0.7, 0.85, 1]}]},
        {"name": "Sun", "rotation": [52, -30, 0], "components": [{"type": "Light", "intensity": 0.9, "shadows": True, "shadowStrength": 0.8}]},
        {"name": "Canvas", "components": [{"type": "Canvas", "referenceResolution": [540, 960]}], "children": [
            {"name": "LevelComplete", "components": [
                {"type": "RectTransform", "anchorMin": [0.5, 0.62], "anchorMax": [0.5, 0.62], "sizeDelta": [0, 0]},
                {"type": "LevelComplete", "back": "#Canvas/LevelComplete/Back:Image", "main": "#Canvas/LevelComplete/Main:Image",
                 "label": "#Canvas/LevelComplete/Main/Label:Text"}],
             "children": [
                {"name": "Back", "components": [{"type": "RectTransform", "sizeDelta": [560, 560]},
                                                {"type": "Image", "sprite": "UI/ClearGlow", "raycastTarget": False, "enabled": False}]},
                {"name": "Main", "components": [{"type": "RectTransform", "sizeDelta": [440, 138]},
                                                {"type": "Image", "sprite": "UI/ClearBanner", "raycastTarget": False, "enabled": False}],
                 "children": [banner_label("CLEAR!", 84)]}]},
            {"name": "LevelFailed", "components": [
                {"type": "RectTransform", "anchorMin": [0.5, 0.62], "anchorMax": [0.5, 0.62], "sizeDelta": [0, 0]},
                {"type": "LevelFailed", "plate": "#Canvas/LevelFailed/Plate:Image", "label": "#Canvas/LevelFailed/Plate/Label:Text",
                 "messages": ["Over the edge!", "Down you go!", "Shoved out!", "Mind the gap!", "Try again!"]}],
             "children": [{"name": "Plate", "components": [
                {"type": "RectTransform", "sizeDelta": [500, 120]},
                {"type": "Image", "sprite": "UI/FailBanner", "raycastTarget": False, "enabled": False}],
                "children": [banner_label("", 58)]}]}]},
        {"name": "Main", "components": [
            {"type": "Main", "mainUiCanvas": "#Canvas:Canvas", "levelComplete": "#Canvas/LevelComplete:LevelComplete",
             "levelFailed": "#Canvas/LevelFailed:LevelFailed", "inputHandler": "#Main/Input:FullScreenInputHandler",
             "cpiTestKit": "#SystemService:CpiTestKit", "systemService": "#SystemService:SystemService", "mainCamera": "#Camera:Camera"}],
         "children": [{"name": "Input", "components": [
             {"type": "FullScreenInputHandler", "attachedCamera": "#Camera:Camera", "distanceFromCamera": 1}]}]},
        {"name": "SystemService", "template": "Ortelo/HyperCasual/Prefabs/SystemService", "components": [
            {"type": "SoundManager", "seChannelCount": 12, "assetRootPath": "Sounds"},
            {"type": "Ortelo.HyperCasual.AdjustWrapper"},
            {"type": "Ortelo.HyperCasual.CpiTestKit", "adjust": "#SystemService:AdjustWrapper"}]}]})
