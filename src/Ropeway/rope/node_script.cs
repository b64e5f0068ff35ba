
namespace Ropeway.Rope;

/// <summary>Sits on every node of the node rope; a collision changes nothing.</summary>
public sealed class node_script : Behaviour
{
    protected internal override void OnCollisionEnter(Collision collision)
    {
    }
}
