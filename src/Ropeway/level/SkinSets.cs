namespace Ropeway.Level;

/// <summary>
/// The nine skin sets in skin set number order (the stored "typeSkinNow"), with the loader fields that hold each
/// set's crowd templates and extra-people templates.
/// </summary>
public static class SkinSets
{
    public const int Count = 9;

    public static readonly string[] Fields =
        ["skinsPeoples", "skinsMarvel", "skinNoel", "skinsCarton", "skinsMarvel1", "skinMario", "skinsGhost", "skinsOnePiece", "skinsZoo"];

    public static readonly string[] JointFields =
        ["skinsPeoplesJoint", "skinsMarvelJoint", "skinNoelJoint", "skinsCartonJoint", "skinsMarvel1Joint", "skinMarioJoint", "skinsGhostJoint", "skinsOnePieceJoint", "skinsZooJoint"];

    /// <summary>Puts skin set <paramref name="n"/>'s templates into the loader's fields of that set.</summary>
    public static void Assign(LoadGameLevels loader, int n, Engine.Core.GameObject[] people, Engine.Core.GameObject[] extra)
    {
        switch (n)
        {
            case 0: loader.skinsPeoples = people; loader.skinsPeoplesJoint = extra; break;
            case 1: loader.skinsMarvel = people; loader.skinsMarvelJoint = extra; break;
            case 2: loader.skinNoel = people; loader.skinNoelJoint = extra; break;
            case 3: loader.skinsCarton = people; loader.skinsCartonJoint = extra; break;
            case 4: loader.skinsMarvel1 = people; loader.skinsMarvel1Joint = extra; break;
            case 5: loader.skinMario = people; loader.skinMarioJoint = extra; break;
            case 6: loader.skinsGhost = people; loader.skinsGhostJoint = extra; break;
            case 7: loader.skinsOnePiece = people; loader.skinsOnePieceJoint = extra; break;
            case 8: loader.skinsZoo = people; loader.skinsZooJoint = extra; break;
            default: throw new ArgumentOutOfRangeException(nameof(n), n, "skin sets are numbered 0 to 8");
        }
    }
}
