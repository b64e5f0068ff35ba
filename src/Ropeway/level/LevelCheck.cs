using System.Globalization;
using System.Numerics;
using Ropeway.Platform;

namespace Ropeway.Level;

/// <summary>
/// What a level file must hold for the game to play it, checked when the game starts so that a broken level stops
/// the start with a message naming the file, the object and the field instead of failing in play.
/// </summary>
public static class LevelCheck
{
    /// <summary>The arrivals counter is a user-interface text: its place is given in canvas units.</summary>
    public static readonly Vector2 CanvasHalfSize = new(Camera.ReferenceWidth / 2f, Camera.ReferenceHeight / 2f);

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
        if (level.isJointPeople)
        {
            Anchor(root, label, "listPointPeopleJointLand", land.listPointPeopleJointLand);
            waiting = land.listPointPeopleJointLand!.Transform.ChildCount;
            if (waiting == 0)
                Fail(label, root, "landAll", "listPointPeopleJointLand", "isJointPeople is true, but the object has no waiting points (children)");
            Templates(label, root, "peoplesJoint", level.peoplesJoint);
        }

        Templates(label, root, "peoples", level.peoples);
        if (level.spawnpeople < 0)
            Fail(label, root, "gamemanager", "spawnpeople", "must be 0 or more");
        if (level.peopletofinish < 1)
            Fail(label, root, "gamemanager", "peopletofinish", "must be 1 or more");
        if (level.peopletofinish > level.spawnpeople + waiting)
            Fail(label, root, "gamemanager", "peopletofinish", $"the quota {N(level.peopletofinish)} is more than the {N(level.spawnpeople + waiting)} people of the level");
        if (level.gemGiveWin < 0)
            Fail(label, root, "gamemanager", "gemGiveWin", "must be 0 or more");

        var target = FindTagged(root, "Player")
            ?? throw new ContentException($"{label}: object \"{root.Name}\": the level needs a target object tagged \"Player\"");
        var hook = target.Transform.Find("hook")
            ?? throw new ContentException($"{label}: object \"{PathOf(root, target)}\": the target needs a child named \"hook\"");
        var end = FindNamed(root, "end")
            ?? throw new ContentException($"{label}: object \"{root.Name}\": the level needs an object named \"end\" (the riders' arrival point)");
        var gap = Vector3.Distance(WorldPos(end.Transform), WorldPos(hook));
        if (gap > 1e-3f)
            throw new ContentException($"{label}: object \"{PathOf(root, end)}\": the arrival point must stand on the hook \"{PathOf(root, hook.GameObject)}\" (the rope ends there); it is {gap.ToString("0.###", CultureInfo.InvariantCulture)} away");
        var counter = FindNamed(root, "posTextPeople")
            ?? throw new ContentException($"{label}: object \"{root.Name}\": the level needs an object named \"posTextPeople\" (place of the arrivals counter)");
        var at = WorldPos(counter.Transform);
        if (MathF.Abs(at.X) > CanvasHalfSize.X || MathF.Abs(at.Y) > CanvasHalfSize.Y)
            throw new ContentException($"{label}: object \"{PathOf(root, counter)}\", field \"position\": the counter's place is in canvas units (x within ±270, y within ±480)");
        Hazards.HazardCheck.Check(root, label);
    }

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

    private static int IndexOf(GameObject root, Component c)
    {
        var index = 0;
        return Walk(root, c, ref index) ? index : int.MaxValue;
    }

    private static bool Walk(GameObject go, Component c, ref int index)
    {
        foreach (var comp in go.Components)
        {
            if (comp == c)
                return true;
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
        if (go == root)
            return root.Name;
        var parts = new List<string>();
        for (var t = go.Transform; t != null && t.GameObject != root; t = t.Parent)
            parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
