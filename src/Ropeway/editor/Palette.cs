/*
 * Holds the catalogue of things the editor can place, as one static table plus a lookup by id. The
 * table keeps each item's content as plain text, and nothing here parses it, so a JSON slip still
 * compiles and only shows when the text is read. The item's kind decides how that text is to be
 * read: the Objects and WaitingPerson kinds carry a JSON array of objects, while Single carries
 * only the bare name of an object the level already has. Code that takes an item from the table or
 * from Get must therefore look at its Kind before it uses its Objects.
 */
namespace Ropeway.Editor;

/// <summary>
/// Every kind of object the shipped levels use, each as the level files build it (same sprites, colliders, tags,
/// sorting orders and hazard fields), authored around 0, 0: placing offsets the group to the point clicked.
/// References inside a group are paths from the level's root and follow the group's new names.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Values inside an entry depend on each other, so change them together. Names and paths must
    /// agree: renaming "muzzle" also means changing "turret/muzzle". Colliders mostly follow the
    /// sprite's size: the boulder is 0.9 across, so its radius is 0.45. The orb starts 1.0 from its
    /// hub, the same as its rotationRadius. The wall's line repeats its first point to close the
    /// outline, giving five points for the collider's four. HazardCheck also applies to the placed
    /// hazards: a gun needs its bullet, its spawnpoint and a direction from 0 to 3 (the turret's 2
    /// is right, the side its muzzle is on).
    /// </summary>
    public static readonly PaletteItem[] Items =
    [
        new("block", "Block", PaletteKind.Objects, """
            [{"name": "block", "tag": "obstacles", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/block:1.1x0.7", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [1.1, 0.7]}]}]
            """),
        new("beam", "Beam", PaletteKind.Objects, """
            [{"name": "beam", "tag": "obstacles", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/beam:1.6x0.3", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [1.6, 0.3]}]}]
            """),
        new("rock", "Boulder", PaletteKind.Objects, """
            [{"name": "rock", "tag": "obstacles", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/rock:0.9", "SortingOrder": 1}, {"type": "CircleCollider", "Radius": 0.45}]}]
            """),
        new("wall", "Polygon wall", PaletteKind.Objects, """
            [{"name": "wall", "tag": "obstacles", "components": [{"type": "PolygonCollider", "Points": [[-0.5, -0.4], [0.5, -0.4], [0.3, 0.4], [-0.3, 0.4]]}, {"type": "LineRenderer", "UseWorldSpace": false, "Points": [[-0.5, -0.4, 0], [0.5, -0.4, 0], [0.3, 0.4, 0], [-0.3, 0.4, 0], [-0.5, -0.4, 0]], "Width": 0.08, "Color": "#6d6a75", "SortingOrder": 1}]}]
            """),
        new("crate", "Crate", PaletteKind.Objects, """
            [{"name": "crate", "tag": "obstacles", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/crate:0.8x0.8", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [0.8, 0.8]}]}]
            """),
        new("body", "Falling crate", PaletteKind.Objects, """
            [{"name": "box", "tag": "obstacles", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/crate:0.5x0.5", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [0.5, 0.5]}, {"type": "Rigidbody", "BodyType": "Dynamic"}]}]
            """),
        new("spikes", "Spikes", PaletteKind.Objects, """
            [{"name": "spikes", "tag": "enemy", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/spikes:1.3x0.36", "SortingOrder": 2}, {"type": "BoxCollider", "IsTrigger": true, "Size": [1.3, 0.3]}]}]
            """),
        new("bomb", "Bomb", PaletteKind.Objects, """
            [{"name": "bomb", "tag": "bomb", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/bomb", "SortingOrder": 12}, {"type": "Animator"}, {"type": "CircleCollider", "IsTrigger": true, "Radius": 0.2, "Offset": [0, -0.04]}, {"type": "BombShake"}]}]
            """),
        new("person", "Waiting person", PaletteKind.WaitingPerson, """
            [{"name": "ledge", "position": [0.1, -0.29], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/platform:0.3x0.18", "SortingOrder": 0}, {"type": "BoxCollider", "Size": [0.3, 0.18]}]}]
            """),
        new("turret", "Turret", PaletteKind.Objects, """
            [{"name": "turret", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/turret", "SortingOrder": 2}, {"type": "Animator"}, {"type": "gun", "bullet": "turret/shot", "spawnpoint": "turret/muzzle", "direction_selector": 2}], "children": [{"name": "muzzle", "position": [0.42, 0]}, {"name": "shot", "tag": "enemy", "active": false, "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/bullet", "SortingOrder": 6}, {"type": "CircleCollider", "IsTrigger": true, "Radius": 0.1, "Layer": "Projectiles"}, {"type": "bullet"}]}]}]
            """),
        new("laser", "Laser", PaletteKind.Objects, """
            [{"name": "laser", "position": [-0.9, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/laser", "SortingOrder": 8}, {"type": "LineRenderer", "Width": 0.06, "Color": "#ff3a4a", "GlowWidth": 0.22, "GlowColor": "#ff3a4a55", "SortingOrder": 7}, {"type": "laser", "laserpos": "laserEnd", "isSeclectHideLazer": false, "delayTime": 0.0}]},
             {"name": "laserEnd", "position": [-0.9, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/spark", "SortingOrder": 9}]},
             {"name": "laserWall", "tag": "obstacles", "position": [1.0, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/block:0.3x0.8", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [0.3, 0.8]}]}]
            """),
        new("blinker", "Blinking laser", PaletteKind.Objects, """
            [{"name": "laser", "position": [-0.9, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/laser", "SortingOrder": 8}, {"type": "LineRenderer", "Width": 0.06, "Color": "#ff3a4a", "GlowWidth": 0.22, "GlowColor": "#ff3a4a55", "SortingOrder": 7}, {"type": "laser", "laserpos": "laserEnd", "isSeclectHideLazer": true, "delayTime": 1.0, "guide": "laser/guide"}], "children": [{"name": "guide", "components": [{"type": "LineRenderer", "Width": 0.025, "Color": "#ff3a4a88", "DashLength": 0.12, "SortingOrder": 6}]}]},
             {"name": "laserEnd", "position": [-0.9, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/spark", "SortingOrder": 9}]},
             {"name": "laserWall", "tag": "obstacles", "position": [1.0, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/block:0.3x0.8", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [0.3, 0.8]}]}]
            """),
        new("patrol", "Patrol", PaletteKind.Objects, """
            [{"name": "walkerLedge", "position": [0, -0.36], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/platform:1.8x0.2", "SortingOrder": 0}, {"type": "BoxCollider", "Size": [1.8, 0.2]}]},
             {"name": "walker", "tag": "enemy", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/walker", "SortingOrder": 11}, {"type": "BoxCollider", "IsTrigger": true, "Size": [0.42, 0.46]}, {"type": "patrol", "speed": 0.9, "movingright": true, "groundetection": "walker/probe"}], "children": [{"name": "probe", "position": [0.28, -0.24]}]}]
            """),
        new("bar", "Moving bar", PaletteKind.Objects, """
            [{"name": "bar", "tag": "obstacles", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/beam:2.0x0.3", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [2.0, 0.3]}, {"type": "movecross", "speed": 0.5, "up": true, "groundetection": "bar/probe"}], "children": [{"name": "probe", "position": [0, 0.2]}]},
             {"name": "barFront", "tag": "front", "position": [0, 0.8], "components": [{"type": "BoxCollider", "IsTrigger": true, "Size": [0.3, 0.2]}]},
             {"name": "barBack", "tag": "back", "position": [0, -0.4], "components": [{"type": "BoxCollider", "IsTrigger": true, "Size": [0.3, 0.2]}]}]
            """),
        new("saw", "Sliding saw", PaletteKind.Objects, """
            [{"name": "sawTop", "tag": "obstacles", "position": [0, 1.5], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/beam:0.6x0.2", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [0.6, 0.2]}]},
             {"name": "sawBottom", "tag": "obstacles", "position": [0, -1.5], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/beam:0.6x0.2", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [0.6, 0.2]}]},
             {"name": "sawTrack", "components": [{"type": "LineRenderer", "Points": [[0, -1.4, 0], [0, 1.4, 0]], "Width": 0.05, "Color": "#1a1a2a55", "SortingOrder": 0}]},
             {"name": "saw", "tag": "enemy", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/saw:0.55", "SortingOrder": 11}, {"type": "CircleCollider", "IsTrigger": true, "Radius": 0.275}, {"type": "movefront", "speed": 1.3, "movingright": true, "groundetection": "saw/probe"}], "children": [{"name": "probe", "position": [0, 0.325]}]}]
            """),
        new("slider", "Sliding block", PaletteKind.Objects, """
            [{"name": "slab", "tag": "obstacles", "rotation": 90, "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/beam:0.4x1.0", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [0.4, 1.0]}, {"type": "movecross", "speed": 0.6, "up": true, "groundetection": "slab/probe"}], "children": [{"name": "probe", "position": [0, 0.55]}]},
             {"name": "slabTrack", "components": [{"type": "LineRenderer", "Points": [[-1.5, 0, 0], [1.5, 0, 0]], "Width": 0.05, "Color": "#1a1a2a55", "SortingOrder": 0}]},
             {"name": "slabFront", "tag": "front", "position": [-1.55, 0], "components": [{"type": "BoxCollider", "IsTrigger": true, "Size": [0.2, 0.3]}]},
             {"name": "slabBack", "tag": "back", "position": [1.05, 0], "components": [{"type": "BoxCollider", "IsTrigger": true, "Size": [0.2, 0.3]}]}]
            """),
        new("riser", "Riser", PaletteKind.Objects, """
            [{"name": "riser", "tag": "enemy", "rotation": 180, "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/saw:0.5", "SortingOrder": 11}, {"type": "CircleCollider", "IsTrigger": true, "Radius": 0.25}, {"type": "movecross", "speed": 1.0, "up": false, "groundetection": "riser/probe"}], "children": [{"name": "probe", "position": [0, -0.3]}]},
             {"name": "riserTrack", "components": [{"type": "LineRenderer", "Points": [[0, -1.2, 0], [0, 1.2, 0]], "Width": 0.05, "Color": "#1a1a2a55", "SortingOrder": 0}]},
             {"name": "riserFront", "tag": "front", "position": [0, 1.25], "components": [{"type": "BoxCollider", "IsTrigger": true, "Size": [0.3, 0.2]}]},
             {"name": "riserBack", "tag": "back", "position": [0, -1.25], "components": [{"type": "BoxCollider", "IsTrigger": true, "Size": [0.3, 0.2]}]}]
            """),
        new("orbiter", "Orbiter", PaletteKind.Objects, """
            [{"name": "hub", "tag": "obstacles", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/block:0.6x0.6", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [0.6, 0.6]}]},
             {"name": "orb", "tag": "enemy", "position": [1.0, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/orb:0.45", "SortingOrder": 11}, {"type": "CircleCollider", "IsTrigger": true, "Radius": 0.225}, {"type": "rotateemeny", "rotationcenter": "hub", "rotationRadius": 1.0, "angularspeed": 1.4}]}]
            """),
        new("ring", "Ring of orbs", PaletteKind.Objects, """
            [{"name": "ringCentre", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/block:0.5x0.5", "SortingOrder": 1}, {"type": "BoxCollider", "Size": [0.5, 0.5]}]},
             {"name": "ring", "position": [1.2, 0], "components": [{"type": "moveIment", "rSort": 0.35}, {"type": "rotateemeny", "rotationcenter": "ringCentre", "rotationRadius": 1.2, "angularspeed": 0.9}], "children": [{"name": "orb0", "tag": "enemy", "position": [0, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/orb:0.36", "SortingOrder": 11}, {"type": "CircleCollider", "IsTrigger": true, "Radius": 0.18}]}, {"name": "orb1", "tag": "enemy", "position": [0, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/orb:0.36", "SortingOrder": 11}, {"type": "CircleCollider", "IsTrigger": true, "Radius": 0.18}]}, {"name": "orb2", "tag": "enemy", "position": [0, 0], "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/orb:0.36", "SortingOrder": 11}, {"type": "CircleCollider", "IsTrigger": true, "Radius": 0.18}]}]}]
            """),
        new("target", "Target", PaletteKind.Single, "target"),
        new("start", "Start platform", PaletteKind.Single, "startPlatform"),
    ];

    /// <summary>
    /// Scans the table from the top and returns the first entry whose Id equals the argument
    /// exactly, case included, so a duplicate id further down would never be reached. Labels are
    /// not searched: "body" finds the falling crate, while "Falling crate" or "Body" throws. A
    /// miss, a null id included, makes Array.Find return null, which becomes an ArgumentException
    /// listing the known ids, so callers never have to handle a null item. Ids are what callers
    /// pass in, so renaming one breaks any script or code that still asks for the old one.
    /// </summary>
    public static PaletteItem Get(string id) =>
        Array.Find(Items, i => i.Id == id) ?? throw new ArgumentException($"no palette item \"{id}\" (items: {string.Join(", ", Items.Select(static i => i.Id))})", nameof(id));
}
