using System.Globalization;
using Ropeway.Art;
using Ropeway.Riders;

namespace Ropeway.Level;

/// <summary>
/// Builds the people templates of the skin sets: per look, a crowd person (tag "people", a disabled-at-start
/// <see cref="follow"/>, an animator with "climb") and its extra-people twin, who waits along the route waving.
/// </summary>
public static class PeopleTemplates
{
    /// <summary>Sorting order of people: in front of platforms and obstacles.</summary>
    public const int SortingOrder = 10;

    public static GameObject Person(Game game, PersonLook look, string name)
    {
        var go = game.CreateTemplate(name);
        go.Tag = "people";
        go.AddComponent(new SpriteRenderer { Sprite = PersonArt.BuildWithClimb(look, name, PersonPose.Stand), SortingOrder = SortingOrder });
        AddAnimator(go);
        go.AddComponent<follow>();
        return go;
    }

    public static GameObject Extra(Game game, PersonLook look, string name)
    {
        var go = game.CreateTemplate(name);
        go.AddComponent(new SpriteRenderer { Sprite = PersonArt.BuildWithClimb(look, name, PersonPose.Wave), SortingOrder = SortingOrder });
        AddAnimator(go);
        var h = PersonArt.StandSize / 2f;
        go.AddComponent(new PolygonCollider { IsTrigger = true, Points = [new(-h.X * 0.6f, -h.Y), new(h.X * 0.6f, -h.Y), new(h.X * 0.6f, h.Y * 0.8f), new(-h.X * 0.6f, h.Y * 0.8f)] });
        // Waits on its point, held in place, until a rider touches it.
        go.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });
        go.AddComponent<joinpeople>();
        return go;
    }

    /// <summary>Every set's crowd and extra templates, in skin set number order.</summary>
    public static (GameObject[][] People, GameObject[][] Extra) Build(Game game, SkinCatalog catalog)
    {
        var people = new GameObject[catalog.Sets.Length][];
        var extra = new GameObject[catalog.Sets.Length][];
        for (var n = 0; n < catalog.Sets.Length; n++)
        {
            var set = catalog.Sets[n];
            people[n] = new GameObject[set.Looks.Length];
            extra[n] = new GameObject[set.Looks.Length];
            for (var k = 0; k < set.Looks.Length; k++)
            {
                var suffix = k.ToString(CultureInfo.InvariantCulture);
                people[n][k] = Person(game, set.Looks[k], set.Field + suffix);
                extra[n][k] = Extra(game, set.Looks[k], set.JointField + suffix);
            }
        }

        return (people, extra);
    }

    private static void AddAnimator(GameObject go)
    {
        // The rider animations switch on "climb"; it starts off.
        go.AddComponent<Animator>().SetBool("climb", false);
    }
}
