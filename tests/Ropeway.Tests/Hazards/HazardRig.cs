using System.Numerics;
using Ropeway.Hazards;
using Ropeway.Riders;

namespace Ropeway.Tests.Hazards;

/// <summary>Hazards and walls built straight into a play world's scene (or into a level template).</summary>
internal static class HazardRig
{
    /// <summary>A turret at <paramref name="at"/> whose bullets are tagged <paramref name="tag"/>; its bullet template is an inactive child, as level files keep it.</summary>
    public static gun Turret(Game game, Vector3 at, int code, float spawnRotation = 0f, string tag = "enemy", Transform? parent = null, bool template = false)
    {
        GameObject Make(string name, Transform? p) => template ? game.CreateTemplate(name, p) : game.CreateObject(name, p);
        var turret = Make("turret", parent);
        turret.Transform.Position = at;
        var spawn = Make("spawnpoint", turret.Transform);
        spawn.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
        spawn.Transform.Rotation = spawnRotation;
        var shot = Make("shot", turret.Transform);
        shot.Tag = tag;
        shot.AddComponent(new CircleCollider { IsTrigger = true, Radius = 0.1f });
        shot.AddComponent<bullet>();
        shot.SetActive(false);
        return turret.AddComponent(new gun { bullet = shot, spawnpoint = spawn, direction_selector = code });
    }

    /// <summary>The live bullets under a turret (its inactive template left out).</summary>
    public static List<bullet> Bullets(gun g)
    {
        var list = new List<bullet>();
        foreach (var c in g.Transform.Children)
        {
            if (c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed && c.GetComponent<bullet>() is { } b)
                list.Add(b);
        }

        return list;
    }

    /// <summary>A solid wall box.</summary>
    public static BoxCollider Wall(Game game, Vector3 at, Vector2 size, string tag = "obstacles")
    {
        var wall = game.CreateObject("wall");
        wall.Tag = tag;
        wall.Transform.Position = at;
        return wall.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>A laser at <paramref name="at"/> looking along +x, with its beam, end marker and dotted guide.</summary>
    public static laser Laser(Game game, Vector3 at, bool blink = false, float delay = 0f)
    {
        var go = game.CreateObject("laser");
        go.Transform.Position = at;
        go.AddComponent(new LineRenderer());
        var end = game.CreateObject("laserEnd");
        end.AddComponent(new SpriteRenderer());
        var guide = game.CreateObject("guide", go.Transform).AddComponent(new LineRenderer { DashLength = 0.1f });
        return go.AddComponent(new laser { laserpos = end, isSeclectHideLazer = blink, delayTime = delay, guide = guide });
    }

    /// <summary>Releases crowd person <paramref name="k"/> and lets it walk until it rests on the path's last point.</summary>
    public static follow RideTo(PlayWorld w, int k, int frames = 90)
    {
        w.Level.activepeople(k);
        w.Tick(frames);
        return w.Rider(k);
    }
}
