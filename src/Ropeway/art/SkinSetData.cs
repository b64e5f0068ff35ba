namespace Ropeway.Art;

/// <summary>One skin set: its display name, the loader fields it fills and the looks of its people.</summary>
public sealed class SkinSetData
{
    /// <summary>Name shown to the player.</summary>
    public string Name = "";

    /// <summary>Loader field of the crowd's templates ("skinsPeoples").</summary>
    public string Field = "";

    /// <summary>Loader field of the extra people's templates ("skinsPeoplesJoint").</summary>
    public string JointField = "";

    /// <summary>One crowd template and one extra-people twin per look.</summary>
    public PersonLook[] Looks = [];
}
