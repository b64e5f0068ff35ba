/*
 * Supplies a complete level as constant JSON text, with nothing computed or parsed here. The text
 * is one root object whose components and children form a tree, and components point to other
 * objects by their path from that root, such as "target/finish". Several paths meet at the same
 * object, so a rename has to be carried through the whole text: "ropeparent" is named by both
 * landAll and Rope. The names "target" and "startPlatform" are also the ones the palette's Single
 * items carry.
 */
namespace Ropeway.Editor;

/// <summary>The small layout a new level starts from: the start platform with its crowd, the target with its hook, the handle and the rope.</summary>
public static class StarterLevel
{
    /// <summary>
    /// The closing quotes set the margin that is stripped, so the text starts with its brace in the
    /// first column; anything added between the quotes becomes part of the level. The counts belong
    /// together: 10 people spawn, 8 must finish, and the star marks of 9 and 10 lie between that
    /// quota and the full crowd. Places do too: the start platform is centred at -1.6, -2.2 and
    /// measures 1.8 by 0.5, so its top is at -1.95 and its right edge at -0.7. The startpos,
    /// ropeStart and handle objects sit just above that top and within its width, so moving the
    /// platform means moving them as well.
    /// </summary>
    public const string Text = """
        {
          "name": "level",
          "components": [
            {"type": "landAll", "ropParentLand": "ropeparent", "peopleLand": "people", "startPosLand": "startpos", "finishPosLand": "target/finish"},
            {"type": "gamemanager", "spawnpeople": 10, "peopletofinish": 8, "peoples": ["@people/0/0", "@people/0/1", "@people/0/2"], "peoplesJoint": ["@extra/0/0", "@extra/0/1", "@extra/0/2"], "isJointPeople": false},
            {"type": "LevelStars", "two": 9, "three": 10},
            {"type": "LevelSolution", "path": [[0.4, 0.4]]}
          ],
          "children": [
            {
              "name": "startPlatform",
              "position": [-1.6, -2.2],
              "components": [
                {"type": "SpriteRenderer", "Sprite": "@sprite/platform:1.8x0.5", "SortingOrder": 0},
                {"type": "BoxCollider", "Size": [1.8, 0.5]}
              ]
            },
            {"name": "startpos", "position": [-2.35, -1.75]},
            {"name": "people"},
            {"name": "ropeparent"},
            {
              "name": "target",
              "tag": "Player",
              "position": [1.3, 0.9],
              "components": [
                {"type": "SpriteRenderer", "Sprite": "@sprite/deck:1.6x0.3", "SortingOrder": 0},
                {"type": "BoxCollider", "IsTrigger": true, "Size": [1.7, 1.2], "Offset": [0, 0.35], "Layer": "IgnoreRaycast"}
              ],
              "children": [
                {"name": "finish", "position": [-0.65, 0.35]},
                {
                  "name": "hook",
                  "position": [0.55, 0.6],
                  "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/hook", "SortingOrder": 5}],
                  "children": [{"name": "end"}]
                }
              ]
            },
            {"name": "posTextPeople", "position": [124.8, 211.2]},
            {"name": "ropeStart", "position": [-1.15, -1.83]},
            {
              "name": "rope",
              "components": [
                {"type": "MeshRenderer", "MaterialColor": "#c8874a", "Thickness": 0.09, "SortingOrder": 3},
                {"type": "Rope", "Anchor": "ropeStart", "Target": "handle", "SegmentParent": "ropeparent", "StartPlatform": "startPlatform", "ExcludedTags": ["people"]}
              ]
            },
            {
              "name": "handle",
              "tag": "boxDrag",
              "position": [-0.9, -1.65],
              "components": [
                {"type": "CircleCollider", "Radius": 0.25, "IsTrigger": true, "Layer": "IgnoreRaycast"},
                {"type": "Rigidbody", "BodyType": "Kinematic", "FreezeRotation": true},
                {"type": "playerscript", "hook": "target/hook", "circle": "handle/circle", "rope": "rope"}
              ],
              "children": [
                {"name": "circle", "components": [{"type": "SpriteRenderer", "Sprite": "@sprite/handle", "SortingOrder": 30}, {"type": "Animator"}]},
                {"name": "boxDrag", "tag": "boxDrag", "components": [{"type": "CircleCollider", "Radius": 0.6, "IsTrigger": true, "Layer": "IgnoreRaycast"}, {"type": "Rigidbody", "BodyType": "Kinematic"}]}
              ]
            }
          ]
        }
        """;
}
