#!/usr/bin/env python3
"""One-time helper, kept for its notes: content/Fighters/Body.json is edited by hand now, and
rerunning this would overwrite those edits. Do not rerun it.

Wrote content/Fighters/Body.json, the ragdoll body that every fighter template nests.

Geometry, masses and joint limits live here so they stay consistent with each other. The
controller's settings and gains are kept from the existing file when there is one, so tuning
done in the JSON (or with the lab's --set) survives a geometry change.

Rest frames follow the controller's joint table: the hips have +y up and +z forward; a limb is
authored hanging, turned 180 degrees about z, so it runs from its anchor along its own +y to its end.
"""
import json, os

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "Fighters", "Body.json")

HIP_Y = 0.95          # hip joints above the soles
TORSO = (0.34, 0.50, 0.20)
NECK_Y = HIP_Y + TORSO[1]
SHOULDER_Y = NECK_Y - 0.05
HIP_X, ARM_X = 0.10, 0.235
# Energy jump per step (J) that the controller takes for a solver blow-up. A full-sprint tackle
# hands every part the whole knock-back impulse, well above 3000 J, and must not be cancelled.
EXPLOSION_THRESHOLD = 100000

def r3(v):
    return [round(x, 4) for x in v]

def part(name, shape, dims, mass, mid, length, hanging, parent=None, swing=0, twist=0, anchor_sign=-1):
    comps = [{"type": "RigidBody", "mass": mass}]
    if shape == "box":
        comps.append({"type": "BoxCollider", "size": r3(dims)})
    elif shape == "capsule":
        comps.append({"type": "CapsuleCollider", "radius": dims[0], "height": length})
    else:
        comps.append({"type": "SphereCollider", "radius": dims[0]})
    comps.append({"type": "ManPart", "rigidbody": f"#{name}:RigidBody", "meshRenderer": f"#{name}/Visual:MeshRenderer",
                  "anchor": r3([0, -length / 2, 0]), "end": r3([0, length / 2, 0])})
    if parent:
        comps.append({"type": "RagdollJoint", "connectedBody": f"#{parent}:RigidBody",
                      "anchor": r3([0, -length / 2, 0]), "axis": [0, 1, 0],
                      "swingLimit": swing, "lowTwistLimit": -twist, "highTwistLimit": twist})
    # The visual is a child so its scale never reaches the collider.
    if shape == "box":
        mesh, scale = "primitive:cube", dims
    elif shape == "capsule":
        mesh, scale = "primitive:capsule", [dims[0] * 2, length / 2, dims[0] * 2]
    else:
        mesh, scale = "primitive:sphere", [dims[0] * 2] * 3
    visual = {"name": "Visual", "scale": r3(scale), "components": [
        {"type": "MeshFilter", "mesh": mesh},
        {"type": "MeshRenderer", "materials": ["Materials/Fighter"]}]}
    return {"name": name, "position": r3(mid), "rotation": [0, 0, 180] if hanging else [0, 0, 0], "components": comps,
            "children": [visual]}

def parts():
    thigh, leg, upper, fore, head = 0.45, 0.50, 0.30, 0.30, 0.26
    out = [
        part("Hips", "box", TORSO, 30, [0, HIP_Y + TORSO[1] / 2, 0], TORSO[1], False),
        part("Head", "sphere", [0.12], 5, [0, NECK_Y + head / 2, 0], head, False, "Hips", 40, 40),
    ]
    for side, sx in (("L", -1), ("R", 1)):
        out.append(part("Thigh" + side, "capsule", [0.075], 8, [sx * HIP_X, HIP_Y - thigh / 2, 0], thigh, True, "Hips", 80, 30))
    for side, sx in (("L", -1), ("R", 1)):
        out.append(part("Leg" + side, "box", [0.12, leg, 0.20], 5, [sx * HIP_X, HIP_Y - thigh - leg / 2, 0], leg, True, "Thigh" + side, 80, 15))
    for side, sx in (("L", -1), ("R", 1)):
        out.append(part("UpperArm" + side, "capsule", [0.05], 2.5, [sx * ARM_X, SHOULDER_Y - upper / 2, 0], upper, True, "Hips", 120, 45))
    for side, sx in (("L", -1), ("R", 1)):
        out.append(part("Forearm" + side, "capsule", [0.045], 2, [sx * ARM_X, SHOULDER_Y - upper - fore / 2, 0], fore, True, "UpperArm" + side, 80, 20))
    return out

def main():
    control = None
    if os.path.exists(OUT):
        with open(OUT) as f:
            old = json.load(f)
        for c in old.get("components", []):
            if c.get("type") == "ManControl0":
                control = c
    if control is None:
        raise SystemExit("no ManControl0 in the existing file to keep; write one first")
    names = ["hips", "head", "thighL", "thighR", "legL", "legR", "upperArmL", "upperArmR", "forearmL", "forearmR"]
    slots = ["Hips", "Head", "ThighL", "ThighR", "LegL", "LegR", "UpperArmL", "UpperArmR", "ForearmL", "ForearmR"]
    man = {"type": "Man", "parts": {n: f"#{s}:ManPart" for n, s in zip(names, slots)}}
    control["man"] = "#:Man"
    control.setdefault("settings", {})["explosionThreshold"] = EXPLOSION_THRESHOLD
    body = {"name": "Body", "components": [man, control], "children": parts()}
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w") as f:
        json.dump(body, f, indent=2)
        f.write("\n")

if __name__ == "__main__":
    main()
