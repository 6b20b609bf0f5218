#!/usr/bin/env python3
"""Makes the 3D ghost tool's sample resources under data/resources/Revenbloom/:

- Figure.glb: a small skinned figure of boxes (hips, spine, head, two arms, two legs), each box
  bound to its bone, with two morph targets, "Puff" (the head swells) and "Lean" (the chest leans
  forward), named in the mesh's "targetNames" extra;
- Figure.json: its object template (a skinned mesh renderer over that mesh and its Ghostable);
- Bones-Figure.json: its bone template, the same bones as the glTF skin's joints, each carrying
  its GhostBone (slot = joint index) and Ghostable, the root also the bone count;
- Lantern.gltf: a plain mesh (a lantern-like octahedron over a box) in a .gltf with its buffer inlined;
- Materials/Runner, Materials/GhostFigure, Materials/Lantern: the figure's and the lantern's colours.

Run from the repository root: python3 tools/ghosts3d/make_figure.py
"""
import base64
import json
import os
import struct

OUT = os.path.join("data", "resources", "Revenbloom")
GENERATED = "by tools/ghosts3d/make_figure.py: edit the script and run it again, not this file"

# name, parent, rest position in the world (the bind pose is its inverse), box size, box centre offset from the joint
BONES = [
    ("Hips", None, (0.0, 1.0, 0.0), (0.5, 0.25, 0.3), (0.0, 0.0, 0.0)),
    ("Spine", "Hips", (0.0, 1.15, 0.0), (0.55, 0.55, 0.32), (0.0, 0.28, 0.0)),
    ("Head", "Spine", (0.0, 1.75, 0.0), (0.34, 0.34, 0.34), (0.0, 0.2, 0.0)),
    ("ArmL", "Spine", (-0.36, 1.6, 0.0), (0.16, 0.6, 0.16), (0.0, -0.3, 0.0)),
    ("ArmR", "Spine", (0.36, 1.6, 0.0), (0.16, 0.6, 0.16), (0.0, -0.3, 0.0)),
    ("LegL", "Hips", (-0.14, 0.9, 0.0), (0.2, 0.86, 0.22), (0.0, -0.45, 0.0)),
    ("LegR", "Hips", (0.14, 0.9, 0.0), (0.2, 0.86, 0.22), (0.0, -0.45, 0.0)),
]

FACES = [  # normal, then the four corners as signs of (x, y, z), counter-clockwise seen from outside
    ((1, 0, 0), [(1, -1, -1), (1, 1, -1), (1, 1, 1), (1, -1, 1)]),
    ((-1, 0, 0), [(-1, -1, 1), (-1, 1, 1), (-1, 1, -1), (-1, -1, -1)]),
    ((0, 1, 0), [(-1, 1, -1), (-1, 1, 1), (1, 1, 1), (1, 1, -1)]),
    ((0, -1, 0), [(-1, -1, 1), (-1, -1, -1), (1, -1, -1), (1, -1, 1)]),
    ((0, 0, 1), [(1, -1, 1), (1, 1, 1), (-1, 1, 1), (-1, -1, 1)]),
    ((0, 0, -1), [(-1, -1, -1), (-1, 1, -1), (1, 1, -1), (1, -1, -1)]),
]


def box(centre, size):
    positions, normals, uvs, indices = [], [], [], []
    for normal, corners in FACES:
        first = len(positions)
        for k, (sx, sy, sz) in enumerate(corners):
            positions.append((centre[0] + sx * size[0] / 2, centre[1] + sy * size[1] / 2, centre[2] + sz * size[2] / 2))
            normals.append(normal)
            uvs.append(((k in (1, 2)) * 1.0, (k in (2, 3)) * 1.0))
        indices += [first, first + 1, first + 2, first, first + 2, first + 3]
    return positions, normals, uvs, indices


class Buffer:
    def __init__(self):
        self.data = bytearray()
        self.views, self.accessors = [], []

    def add(self, fmt, rows, kind, component, target=None, minmax=False):
        while len(self.data) % 4:
            self.data.append(0)
        offset = len(self.data)
        for row in rows:
            self.data += struct.pack("<" + fmt, *(row if isinstance(row, (tuple, list)) else (row,)))
        view = {"buffer": 0, "byteOffset": offset, "byteLength": len(self.data) - offset}
        if target:
            view["target"] = target
        self.views.append(view)
        accessor = {"bufferView": len(self.views) - 1, "componentType": component, "count": len(rows), "type": kind}
        if minmax:
            columns = list(zip(*rows))
            accessor["min"] = [min(c) for c in columns]
            accessor["max"] = [max(c) for c in columns]
        self.accessors.append(accessor)
        return len(self.accessors) - 1


def figure():
    positions, normals, uvs, indices, joints, weights = [], [], [], [], [], []
    for index, (name, _, rest, size, offset) in enumerate(BONES):
        centre = tuple(rest[i] + offset[i] for i in range(3))
        p, n, u, t = box(centre, size)
        first = len(positions)
        positions += p
        normals += n
        uvs += u
        indices += [first + i for i in t]
        joints += [(index, 0, 0, 0)] * len(p)
        weights += [(1.0, 0.0, 0.0, 0.0)] * len(p)
    head = next(i for i, b in enumerate(BONES) if b[0] == "Head")
    spine = next(i for i, b in enumerate(BONES) if b[0] == "Spine")
    puff, lean = [], []
    for v, (x, y, z) in enumerate(positions):
        bone = joints[v][0]
        hx, hy, hz = BONES[head][2][0], BONES[head][2][1] + 0.2, BONES[head][2][2]
        puff.append(((x - hx) * 0.6, (y - hy) * 0.6, (z - hz) * 0.6) if bone == head else (0.0, 0.0, 0.0))
        rise = y - BONES[spine][2][1]
        lean.append((0.0, 0.0, rise * 0.5) if bone == spine and rise > 0.3 else (0.0, 0.0, 0.0))

    buffer = Buffer()
    position = buffer.add("fff", positions, "VEC3", 5126, 34962, minmax=True)
    normal = buffer.add("fff", normals, "VEC3", 5126, 34962)
    uv = buffer.add("ff", uvs, "VEC2", 5126, 34962)
    joint = buffer.add("BBBB", joints, "VEC4", 5121, 34962)
    weight = buffer.add("ffff", weights, "VEC4", 5126, 34962)
    puffed = buffer.add("fff", puff, "VEC3", 5126, 34962, minmax=True)
    leaned = buffer.add("fff", lean, "VEC3", 5126, 34962, minmax=True)
    index = buffer.add("H", indices, "SCALAR", 5123, 34963)
    # glTF matrices are column-major: the inverse of a translation by p has -p in its last column.
    inverse = [(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -b[2][0], -b[2][1], -b[2][2], 1) for b in BONES]
    inverse_binds = buffer.add("16f", inverse, "MAT4", 5126)

    names = [b[0] for b in BONES]
    nodes = []
    for name, parent, rest, _, _ in BONES:
        local = rest if parent is None else tuple(rest[i] - BONES[names.index(parent)][2][i] for i in range(3))
        node = {"name": name, "translation": list(local)}
        children = [i for i, b in enumerate(BONES) if b[1] == name]
        if children:
            node["children"] = children
        nodes.append(node)
    nodes.append({"name": "Figure", "mesh": 0, "skin": 0})
    document = {
        "asset": {"version": "2.0", "generator": GENERATED},
        "scene": 0,
        "scenes": [{"nodes": [0, len(nodes) - 1]}],
        "nodes": nodes,
        "meshes": [{
            "name": "Figure",
            "primitives": [{
                "attributes": {"POSITION": position, "NORMAL": normal, "TEXCOORD_0": uv, "JOINTS_0": joint, "WEIGHTS_0": weight},
                "indices": index,
                "targets": [{"POSITION": puffed}, {"POSITION": leaned}],
            }],
            "weights": [0.0, 0.0],
            "extras": {"targetNames": ["Puff", "Lean"]},
        }],
        "skins": [{"name": "Figure", "joints": list(range(len(BONES))), "inverseBindMatrices": inverse_binds, "skeleton": 0}],
        "buffers": [{"byteLength": len(buffer.data)}],
        "bufferViews": buffer.views,
        "accessors": buffer.accessors,
    }
    return glb(document, bytes(buffer.data))


def glb(document, binary):
    text = json.dumps(document, separators=(",", ":")).encode("utf-8")
    text += b" " * (-len(text) % 4)
    binary += b"\0" * (-len(binary) % 4)
    total = 12 + 8 + len(text) + 8 + len(binary)
    return (struct.pack("<III", 0x46546C67, 2, total) + struct.pack("<II", len(text), 0x4E4F534A) + text
            + struct.pack("<II", len(binary), 0x004E4942) + binary)


def lantern():
    positions, normals, uvs, indices = box((0.0, 0.0, 0.0), (0.3, 0.3, 0.3))
    # A pointed cap over the box: four triangles meeting above it.
    top = (0.0, 0.42, 0.0)
    corners = [(-0.15, 0.15, -0.15), (0.15, 0.15, -0.15), (0.15, 0.15, 0.15), (-0.15, 0.15, 0.15)]
    for i in range(4):
        a, b = corners[i], corners[(i + 1) % 4]
        edge1 = tuple(b[k] - a[k] for k in range(3))
        edge2 = tuple(top[k] - a[k] for k in range(3))
        n = (edge1[1] * edge2[2] - edge1[2] * edge2[1], edge1[2] * edge2[0] - edge1[0] * edge2[2], edge1[0] * edge2[1] - edge1[1] * edge2[0])
        length = sum(c * c for c in n) ** 0.5
        n = tuple(c / length for c in n)
        first = len(positions)
        positions += [a, b, top]
        normals += [n, n, n]
        uvs += [(0.0, 1.0), (1.0, 1.0), (0.5, 0.0)]
        indices += [first, first + 2, first + 1]
    buffer = Buffer()
    position = buffer.add("fff", positions, "VEC3", 5126, 34962, minmax=True)
    normal = buffer.add("fff", normals, "VEC3", 5126, 34962)
    uv = buffer.add("ff", uvs, "VEC2", 5126, 34962)
    index = buffer.add("H", indices, "SCALAR", 5123, 34963)
    uri = "data:application/octet-stream;base64," + base64.b64encode(bytes(buffer.data)).decode("ascii")
    document = {
        "asset": {"version": "2.0", "generator": GENERATED},
        "scene": 0,
        "scenes": [{"nodes": [0]}],
        "nodes": [{"name": "Lantern", "mesh": 0}],
        "meshes": [{"name": "Lantern", "primitives": [{"attributes": {"POSITION": position, "NORMAL": normal, "TEXCOORD_0": uv}, "indices": index}]}],
        "buffers": [{"byteLength": len(buffer.data), "uri": uri}],
        "bufferViews": buffer.views,
        "accessors": buffer.accessors,
    }
    return json.dumps(document, indent=1).encode("utf-8")


def figure_template():
    return {
        "generated": GENERATED,
        "name": "Figure",
        "components": [
            {"type": "SkinnedMeshRenderer", "sharedMesh": {"asset": "Revenbloom/Figure"}},
            {"type": "Ghostable", "id": "Figure", "materialsPath": ["Revenbloom/Materials/GhostFigure"], "isSkinned": True,
             "trackBlendShapes": True, "boneCount": len(BONES), "skinnedMeshRender": {"ref": "Figure", "type": "SkinnedMeshRenderer"}},
        ],
    }


def bone_template():
    names = [b[0] for b in BONES]

    def node(index):
        name, parent, rest, _, _ = BONES[index]
        local = rest if parent is None else [rest[i] - BONES[names.index(parent)][2][i] for i in range(3)]
        bone = {"type": "GhostBone", "position": index, "id": name, "ObjectID": "Figure"}
        if parent is None:
            bone["size"] = len(BONES)
        entry = {"name": name, "position": [round(c, 4) for c in local],
                 "components": [bone, {"type": "Ghostable", "id": name, "isBone": True}]}
        children = [node(i) for i, b in enumerate(BONES) if b[1] == name]
        if children:
            entry["children"] = children
        return entry

    return {"generated": GENERATED, **node(0)}


def write(name, content):
    path = os.path.join(OUT, name)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    mode = "wb" if isinstance(content, bytes) else "w"
    with open(path, mode) as file:
        file.write(content if isinstance(content, bytes) else json.dumps(content, indent=2) + "\n")


def main():
    write("Figure.glb", figure())
    write("Lantern.gltf", lantern())
    write("Figure.json", figure_template())
    write("Bones-Figure.json", bone_template())
    write("Materials/Runner.material", {"color": "#F08A3CFF"})
    write("Materials/GhostFigure.material", {"color": "#5AE0C8FF"})
    write("Materials/Lantern.material", {"color": "#7C78F0FF", "texture": "Textures/Clouds"})


if __name__ == "__main__":
    main()
