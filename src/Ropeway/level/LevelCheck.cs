/*
 * Checks a finished level template and throws a ContentException at the first fault, so one run
 * reports one problem. Check starts with the root's components and the anchors, then compares the
 * crowd, quota and star numbers, walks the whole object tree for bounds, and ends with the target,
 * hook, arrival point, counter, routes and hazards. Later steps use what earlier ones have proved,
 * such as an anchor that is not null, so their order matters. Fail and FailAt build the messages;
 * the class keeps no state between calls and changes nothing in the level.
 */
using System.Globalization;
using System.Numerics;

namespace Ropeway.Level;

/// <summary>
/// What a level file must hold for the game to play it, checked when the game starts so that a broken level stops
/// the start with a message naming the file, the object and the field instead of failing in play.
/// </summary>
public static class LevelCheck
{
    /// <summary>The arrivals counter is a user-interface text: its place is given in canvas units.</summary>
    public static readonly Vector2 CanvasHalfSize = new(Camera.ReferenceWidth / 2f, Camera.ReferenceHeight / 2f);

    /// <summary>Half the playfield in world units (the camera's view at its start: 10 high, 9:16).</summary>
    public static readonly Vector2 PlayfieldHalfSize = new(5f * Camera.ReferenceWidth / Camera.ReferenceHeight, 5f);

    /// <summary>How far beyond the playfield a level's objects may stand (tracks that start off screen, say).</summary>
    public const float Margin = 10f;

    /// <summary>Most people a level may have waiting on the start platform, and most extra people along the route.</summary>
    public const int MaxCrowd = 300;

    /// <summary>Bounds of a scale (each axis) and of a collider's size or radius, in world units.</summary>
    public const float MinScale = 0.01f;
    public const float MaxScale = 20f;
    public const float MaxSize = 20f;

    /// <summary>Most gems a first win may pay.</summary>
    public const int MaxGemGiveWin = 100_000;

    /// <summary>
    /// Returns quietly when the level passes. The numbers are tested from simple to combined: each
    /// count is held to its own range first, so the sums of crowd and waiting people below stay
    /// between 0 and twice MaxCrowd and cannot overflow.
    /// </summary>
    public static void Check(GameObject root, string label)
    {
        var land = root.GetComponent<landAll>();
        var level = root.GetComponent<gamemanager>();
        if (land == null || level == null)
            throw new ContentException($"{label}: object \"{root.Name}\": the root object needs a landAll and a gamemanager component");
        // landAll must hand over the anchors before the level state's first frame: first frames run in creation order.
        if (IndexOf(root, land) > IndexOf(root, level))
            throw new ContentException($"{label}: object \"{root.Name}\", component \"landAll\": must come before the gamemanager component");

        Anchor(root, label, "ropParentLand", land.ropParentLand);
        Anchor(root, label, "peopleLand", land.peopleLand);
        Anchor(root, label, "startPosLand", land.startPosLand);
        Anchor(root, label, "finishPosLand", land.finishPosLand);
        var waiting = 0;
        // The waiting anchor and the peoplesJoint templates are required only when isJointPeople
        // is set; otherwise waiting stays 0 and adds nothing to the people of the level.
        if (level.isJointPeople)
        {
            Anchor(root, label, "listPointPeopleJointLand", land.listPointPeopleJointLand);
            // Anchor has thrown by now if the field was null, which is what the "!" relies on.
            // Each direct child counts as one waiting person.
            waiting = land.listPointPeopleJointLand!.Transform.ChildCount;
            if (waiting == 0)
                Fail(label, root, "landAll", "listPointPeopleJointLand", "isJointPeople is true, but the object has no waiting points (children)");
            Templates(label, root, "peoplesJoint", level.peoplesJoint);
        }

        Templates(label, root, "peoples", level.peoples);
        if (level.spawnpeople < 0)
            Fail(label, root, "gamemanager", "spawnpeople", "must be 0 or more");
        if (level.spawnpeople > MaxCrowd)
            Fail(label, root, "gamemanager", "spawnpeople", $"a crowd of {N(level.spawnpeople)} is more than a level may have ({N(MaxCrowd)} at most)");
        if (waiting > MaxCrowd)
            Fail(label, root, "landAll", "listPointPeopleJointLand", $"{N(waiting)} waiting points are more than a level may have ({N(MaxCrowd)} at most)");
        if (level.peopletofinish < 1)
            Fail(label, root, "gamemanager", "peopletofinish", "must be 1 or more");
        // With 20 in the crowd and 5 waiting, a quota of 25 passes and 26 fails. As the quota is
        // at least 1, this also refuses a level with no people at all.
        if (level.peopletofinish > level.spawnpeople + waiting)
            Fail(label, root, "gamemanager", "peopletofinish", $"the quota {N(level.peopletofinish)} is more than the {N(level.spawnpeople + waiting)} people of the level");
        if (level.gemGiveWin < 0 || level.gemGiveWin > MaxGemGiveWin)
            Fail(label, root, "gamemanager", "gemGiveWin", $"must be from 0 to {N(MaxGemGiveWin)}, is {N(level.gemGiveWin)}");

        Stars(label, root, level.peopletofinish, level.spawnpeople + waiting);

        // Looked up before the tree walk so that Bounds can skip this object's position. If it is
        // missing, Bounds gets null and exempts nothing, and the lookup further down reports it.
        var counterObject = FindNamed(root, "posTextPeople");
        Bounds(label, root, root, counterObject);

        var target = FindTagged(root, "Player")
            ?? throw new ContentException($"{label}: object \"{root.Name}\": the level needs a target object tagged \"Player\"");
        var hook = target.Transform.Find("hook")
            ?? throw new ContentException($"{label}: object \"{PathOf(root, target)}\": the target needs a child named \"hook\"");
        var end = FindNamed(root, "end")
            ?? throw new ContentException($"{label}: object \"{root.Name}\": the level needs an object named \"end\" (the riders' arrival point)");
        // Compares world positions, since the two objects may have different parents. The
        // tolerance of 0.001 absorbs the rounding that comes from adding up parent transforms.
        var gap = Vector3.Distance(WorldPos(end.Transform), WorldPos(hook));
        if (gap > 1e-3f)
            throw new ContentException($"{label}: object \"{PathOf(root, end)}\": the arrival point must stand on the hook \"{PathOf(root, hook.GameObject)}\" (the rope ends there); it is {gap.ToString("0.###", CultureInfo.InvariantCulture)} away");
        var counter = FindNamed(root, "posTextPeople")
            ?? throw new ContentException($"{label}: object \"{root.Name}\": the level needs an object named \"posTextPeople\" (place of the arrivals counter)");
        var at = WorldPos(counter.Transform);
        if (MathF.Abs(at.X) > CanvasHalfSize.X || MathF.Abs(at.Y) > CanvasHalfSize.Y)
            throw new ContentException($"{label}: object \"{PathOf(root, counter)}\", field \"position\": the counter's place is in canvas units (x within ±270, y within ±480)");
        Routes(label, root);
        Hazards.HazardCheck.Check(root, label);
    }

    // The thresholds lie between the quota and the level's people: stars past what anybody can reach would never be won.
    // A second way names the players who take it; a name the built-in player does not know would leave it unplayed.
    private static void Routes(string label, GameObject root)
    {
        // The component is optional here: a level without it passes.
        if (root.GetComponent<LevelSolution>() is not { } solution)
            return;
        for (var i = 0; i < solution.altPlayers.Length; i++)
        {
            if (Array.IndexOf(LevelSolution.Players, solution.altPlayers[i]) < 0)
                Fail(label, root, "LevelSolution", $"altPlayers[{N(i)}]", $"must be one of {string.Join(", ", LevelSolution.Players.Select(static p => "\"" + p + "\""))}, is \"{solution.altPlayers[i]}\"");
        }

        // Players and watch entries for the second way each need its points. The reverse is
        // allowed: altPath may have points while both of the others are empty.
        if (solution.altPlayers.Length > 0 && solution.altPath.Length == 0)
            Fail(label, root, "LevelSolution", "altPath", "altPlayers take the second way, but it has no points");
        if (solution.altWatch.Length > 0 && solution.altPath.Length == 0)
            Fail(label, root, "LevelSolution", "altWatch", "watches the second way, but it has no points");
    }

    /// <summary>
    /// Keeps quota ≤ two ≤ three ≤ people, with equal values allowed. For a quota of 10 and 25
    /// people, 15 and 20 pass, while 15 and 12 fail on "three". Check has already made sure that
    /// the quota does not exceed the people, so a valid pair exists whenever this runs.
    /// </summary>
    private static void Stars(string label, GameObject root, int quota, int people)
    {
        var stars = root.GetComponent<LevelStars>();
        if (stars == null)
            throw new ContentException($"{label}: object \"{root.Name}\": the root object needs a LevelStars component ({{\"type\": \"LevelStars\", \"two\": N, \"three\": M}}, arrivals for two and three stars)");
        if (stars.two < quota || stars.two > people)
            Fail(label, root, "LevelStars", "two", $"must be from the quota {N(quota)} to the {N(people)} people of the level, is {N(stars.two)}");
        if (stars.three < stars.two || stars.three > people)
            Fail(label, root, "LevelStars", "three", $"must be from two ({N(stars.two)}) to the {N(people)} people of the level, is {N(stars.three)}");
    }

    // Every object stands within the playfield and its margin, with positive, bounded scales and collider sizes.
    // The arrivals counter's place is in canvas units and is checked on its own.
    private static void Bounds(string label, GameObject root, GameObject go, GameObject? counter)
    {
        var path = PathOf(root, go);
        // Only the position is exempt for the counter; its scale, colliders and children are
        // checked like those of other objects.
        if (go != counter)
        {
            var p = WorldPos(go.Transform);
            var hx = PlayfieldHalfSize.X + Margin;
            var hy = PlayfieldHalfSize.Y + Margin;
            // Written as "not within" rather than "beyond" because comparisons with NaN are false:
            // this form refuses a NaN position, while a plain ">" would let it through. With a
            // 9:16 view the limits are 2.8125 + 10 across and 5 + 10 up, edges included.
            if (!(MathF.Abs(p.X) <= hx) || !(MathF.Abs(p.Y) <= hy))
                FailAt(label, path, null, "position", $"({F(p.X)}, {F(p.Y)}) is outside the level's bounds: x within ±{F(hx)}, y within ±{F(hy)} (the playfield and a margin of {F(Margin)})");
        }

        // Takes the object's own scale, without its parents'. The lower limit rules out zero and
        // also negative scales, so a picture cannot be mirrored this way.
        var sc = go.Transform.LocalScale;
        if (!InScale(sc.X) || !InScale(sc.Y))
            FailAt(label, path, null, "scale", $"({F(sc.X)}, {F(sc.Y)}) must be from {F(MinScale)} to {F(MaxScale)} on each axis");

        foreach (var c in go.Components)
        {
            switch (c)
            {
                case BoxCollider b:
                    if (!InSize(b.Size.X) || !InSize(b.Size.Y))
                        FailAt(label, path, "BoxCollider", "Size", $"({F(b.Size.X)}, {F(b.Size.Y)}) must be more than 0 and at most {F(MaxSize)}");
                    break;
                case CircleCollider circle:
                    if (!InSize(circle.Radius))
                        FailAt(label, path, "CircleCollider", "Radius", $"{F(circle.Radius)} must be more than 0 and at most {F(MaxSize)}");
                    break;
                case PolygonCollider poly:
                    // Points are coordinates around the object and may be negative or zero, so
                    // they are limited by distance on each axis and not by InSize.
                    foreach (var q in poly.Points)
                    {
                        if (!(MathF.Abs(q.X) <= MaxSize) || !(MathF.Abs(q.Y) <= MaxSize))
                            FailAt(label, path, "PolygonCollider", "Points", $"({F(q.X)}, {F(q.Y)}) must be within ±{F(MaxSize)}");
                    }

                    break;
            }

            // Stands outside the switch so that it covers every Collider, including kinds the
            // switch has no case for.
            if (c is Collider col && (!(MathF.Abs(col.Offset.X) <= MaxSize) || !(MathF.Abs(col.Offset.Y) <= MaxSize)))
                FailAt(label, path, c.GetType().Name, "Offset", $"({F(col.Offset.X)}, {F(col.Offset.Y)}) must be within ±{F(MaxSize)}");
        }

        // The root is handed down unchanged because PathOf needs it to name a nested object in a
        // message.
        foreach (var child in go.Transform.Children)
            Bounds(label, root, child.GameObject, counter);
    }

    private static bool InScale(float v) => v >= MinScale && v <= MaxScale;

    private static bool InSize(float v) => v > 0f && v <= MaxSize;

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine. From a million up the
    /// text turns to exponent form, so 1234567 prints as 1.235E+6 instead of a long row of digits.
    /// </summary>
    private static string F(float v) => v.ToString(MathF.Abs(v) < 1e6f ? "0.###" : "0.###E+0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Names the object by its path, where Fail names the root. A null component leaves that part
    /// out, for fields such as position and scale that belong to the object itself.
    /// </summary>
    private static void FailAt(string label, string path, string? component, string field, string problem) =>
        throw new ContentException(component == null
            ? $"{label}: object \"{path}\", field \"{field}\": {problem}"
            : $"{label}: object \"{path}\", component \"{component}\", field \"{field}\": {problem}");

    private static void Anchor(GameObject root, string label, string field, GameObject? anchor)
    {
        if (anchor == null)
            Fail(label, root, "landAll", field, "must name an object of the level");
        else if (anchor.IsTemplate && !anchor.Transform.IsChildOf(root.Transform))
            Fail(label, root, "landAll", field, $"must name an object of this level, not the shared template \"{anchor.Name}\"");
    }

    private static void Templates(string label, GameObject root, string field, GameObject[] templates)
    {
        if (templates.Length == 0)
            Fail(label, root, "gamemanager", field, "needs at least one template");
        // The index goes into the field name, so an empty third entry is reported as "peoples[2]".
        for (var i = 0; i < templates.Length; i++)
        {
            if (templates[i] == null)
                Fail(label, root, "gamemanager", $"{field}[{N(i)}]", "must name a template (\"@people/set/look\" or \"@extra/set/look\")");
        }
    }

    private static void Fail(string label, GameObject root, string component, string field, string problem) =>
        throw new ContentException($"{label}: object \"{root.Name}\", component \"{component}\", field \"{field}\": {problem}");

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // Position relative to the level's root, which is where the level copy is placed.
    private static Vector3 WorldPos(Transform t) => t.Position;

    /// <summary>
    /// Gives the number of Behaviours that come before the component in a depth-first walk, which
    /// stands for the order of creation. A component that is not found gets int.MaxValue and so
    /// sorts last.
    /// </summary>
    private static int IndexOf(GameObject root, Component c)
    {
        var index = 0;
        return Walk(root, c, ref index) ? index : int.MaxValue;
    }

    /// <summary>
    /// The count is shared by reference through the whole recursion, and true ends the walk at once
    /// so that it stays at the component's place. An object's own components come before those of
    /// its children.
    /// </summary>
    private static bool Walk(GameObject go, Component c, ref int index)
    {
        foreach (var comp in go.Components)
        {
            if (comp == c)
                return true;
            // Other components do not move the count: with one Behaviour and one plain component
            // ahead of it, landAll gets index 1.
            if (comp is Behaviour)
                index++;
        }

        foreach (var child in go.Transform.Children)
        {
            if (Walk(child.GameObject, c, ref index))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, and returns the first match or
    /// null. If several objects carry the tag, the earliest in that order is the one that gets
    /// checked.
    /// </summary>
    private static GameObject? FindTagged(GameObject go, string tag)
    {
        if (go.Tag == tag)
            return go;
        foreach (var child in go.Transform.Children)
        {
            var hit = FindTagged(child.GameObject, tag);
            if (hit != null)
                return hit;
        }

        return null;
    }

    /// <summary>
    /// Uses the same order as FindTagged, so with duplicate names the first one found counts. The
    /// comparison is exact, including upper and lower case.
    /// </summary>
    private static GameObject? FindNamed(GameObject go, string name)
    {
        if (go.Name == name)
            return go;
        foreach (var child in go.Transform.Children)
        {
            var hit = FindNamed(child.GameObject, name);
            if (hit != null)
                return hit;
        }

        return null;
    }

    /// <summary>Path of an object from the level's root as files write it ("target/hook").</summary>
    public static string PathOf(GameObject root, GameObject go)
    {
        // The root's name appears only when the root itself is meant; paths of other objects start
        // below it.
        if (go == root)
            return root.Name;
        var parts = new List<string>();
        // Climbs from the object to the root, so the names are gathered innermost first ("hook",
        // "target") and have to be reversed before joining.
        for (var t = go.Transform; t != null && t.GameObject != root; t = t.Parent)
            parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
