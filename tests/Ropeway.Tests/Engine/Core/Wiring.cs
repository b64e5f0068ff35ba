
/*
 * Offers object references in many shapes, from single fields to nested lists, a dictionary, a
 * set, a stack and a queue, beside plain values and a click counter.
 */
namespace Ropeway.Tests.Engine.Core;

/// <summary>A behaviour whose fields point at objects inside and outside its template.</summary>
public sealed class Wiring : Behaviour
{
    public GameObject? Child;
    public Transform? ChildTransform;
    public Probe? SiblingProbe;
    public GameObject? Self;
    public GameObject[] Points = [];
    public List<Transform> Anchors = [];
    public List<List<GameObject>> Nested = [];
    public List<Marker> Boxes = [];
    /// <summary>
    /// Starts null, as does the field below, unlike the collections that start empty.
    /// </summary>
    public List<GameObject>? SharedA;
    public List<GameObject>? SharedB;
    /// <summary>
    /// Keys compare ordinally, so "a" and "A" are separate entries.
    /// </summary>
    public Dictionary<string, GameObject> ByName = new(StringComparer.Ordinal);
    public HashSet<GameObject> Seen = [];
    public Stack<GameObject> Spent = new();
    public Queue<GameObject> Waiting = new();
    public GameObject? Outside;
    public GameObject? OtherTemplate;
    public CallLog? Calls;
    public Action? Handler;
    public int Value;
    public int Clicks;

    public void OnClick() => Clicks++;
}
