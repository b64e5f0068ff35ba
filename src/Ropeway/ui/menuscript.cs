using Ropeway.Level;

namespace Ropeway.Ui;

/// <summary>Raises a level state still at level 0 to level 1; does nothing when no level state has registered.</summary>
public sealed class menuscript : Behaviour
{
    protected internal override void Start()
    {
        var g = gamemanager.Instance;
        if (g != null && g.levelNow == 0)
            g.levelNow = 1;
    }
}
