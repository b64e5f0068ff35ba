
namespace Ropeway.Level;

/// <summary>
/// Carried by every level next to its <see cref="gamemanager"/>: hands the level's anchor objects to the level state
/// at its first frame. It comes before the level state in the level file, and the platform runs first frames in
/// creation order, so the anchors are in place before the level state creates the crowd.
/// </summary>
public sealed class landAll : Behaviour
{
    public GameObject ropParentLand = null!;
    public GameObject peopleLand = null!;
    public GameObject startPosLand = null!;
    public GameObject finishPosLand = null!;
    public GameObject? listPointPeopleJointLand;

    public static landAll? instanceLandAll;

    protected internal override void Start()
    {
        instanceLandAll = this;
        var level = gamemanager.Instance!;
        level.ropeparent = ropParentLand;
        level.people = peopleLand;
        level.lastpos = finishPosLand;
        level.startpos = startPosLand;
        level.listPointPeopleJont = listPointPeopleJointLand;
    }
}
