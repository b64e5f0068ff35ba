namespace Ropeway.Platform;

/// <summary>An object's placement as the rope maps collider outlines: scale on the object's axes, rotation, position.</summary>
internal readonly struct RopeFrame(double x, double y, double cos, double sin, double sx, double sy)
{
    public Vec2D Map(double lx, double ly)
    {
        var px = lx * sx;
        var py = ly * sy;
        return new Vec2D(x + (px * cos) - (py * sin), y + (px * sin) + (py * cos));
    }
}
