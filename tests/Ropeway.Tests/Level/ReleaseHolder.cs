using Ropeway.Level;

namespace Ropeway.Tests.Level;

/// <summary>Stands in for the rope handle's held finger: while <see cref="Hold"/> is set, the level releases people.</summary>
public sealed class ReleaseHolder : Behaviour
{
    public bool Hold;

    protected internal override void Update()
    {
        if (Hold && gamemanager.Instance != null)
            gamemanager.Instance.timer();
    }
}
