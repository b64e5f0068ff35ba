/*
 * Records one reversible edit to a list of key and value pairs. Building a change only looks at
 * the list: it notes whether the key is there, its value and its position, and leaves the list as
 * it was. Do and Undo then both go through Put, one with the state after the edit and the other
 * with the state before. The list is shared with its owner, so a change has to be built while the
 * list is in the state that Undo should bring back.
 */
using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>Sets, adds or removes one key of an object or a component (a missing key keeps its default).</summary>
public sealed class PropChange : EditorChange
{
    /// <summary>
    /// The owner's own list, not a copy: Put edits it in place.
    /// </summary>
    private readonly List<JsonProp> props;
    private readonly string key;
    /// <summary>
    /// Null can mean a JSON null or a missing key; hadBefore tells the two apart.
    /// </summary>
    private readonly JsonNode? before;
    /// <summary>
    /// Null is a legal value to set; only hasAfter being false means removal.
    /// </summary>
    private readonly JsonNode? after;
    private readonly bool hadBefore;
    private readonly bool hasAfter;
    /// <summary>
    /// Where Put inserts the key when it is absent: its old position if it existed, else the place
    /// InsertAt chose.
    /// </summary>
    private readonly int index;

    /// <summary>
    /// Takes the snapshot that Undo depends on. A second change to the same key must be built after
    /// the first is done, or its "before" would miss the first one's value.
    /// </summary>
    private PropChange(List<JsonProp> props, string key, bool hasAfter, JsonNode? after, IReadOnlyList<string>? order)
    {
        this.props = props;
        this.key = key;
        this.hasAfter = hasAfter;
        this.after = after;
        index = props.FindIndex(p => p.Key == key);
        hadBefore = index >= 0;
        before = hadBefore ? props[index].Value : null;
        // Only a new key needs a place worked out; an existing one keeps its position, so undoing
        // a removal restores the order.
        if (!hadBefore)
            index = InsertAt(props, key, order);
    }

    /// <summary>Sets <paramref name="key"/> to <paramref name="value"/>; a new key goes where <paramref name="order"/> puts it, else last.</summary>
    public static PropChange Set(List<JsonProp> props, string key, JsonNode? value, IReadOnlyList<string>? order = null) =>
        new(props, key, true, value, order);

    /// <summary>
    /// Removing a key that is not there is allowed: both flags are then false, IsNoOp is true, and
    /// Do and Undo leave the list alone.
    /// </summary>
    public static PropChange Remove(List<JsonProp> props, string key) => new(props, key, false, null, null);

    /// <summary>Whether the change changes anything.</summary>
    public bool IsNoOp => hadBefore == hasAfter && (!hasAfter || JsonNode.DeepEquals(before, after));

    /// <summary>
    /// Repeating it is harmless, since Put sets a state rather than toggling one; redo can call it
    /// again.
    /// </summary>
    internal override void Do() => Put(hasAfter, after);

    /// <summary>
    /// For a key the change added, hadBefore is false, so this removes it instead of writing null.
    /// </summary>
    internal override void Undo() => Put(hadBefore, before);

    /// <summary>
    /// Brings the key to the wanted state from whatever state it is in. Example: with a, b, c,
    /// removing b stores index 1; Do leaves a, c and Undo inserts b at 1, giving a, b, c again.
    /// </summary>
    private void Put(bool present, JsonNode? value)
    {
        // Looked up afresh, because edits to other keys may have shifted the position since the
        // change was built.
        var at = props.FindIndex(p => p.Key == key);
        if (!present)
        {
            if (at >= 0)
                props.RemoveAt(at);
            return;
        }

        // An existing entry is overwritten in place and keeps its position. Otherwise the stored
        // index is capped at Count, as Insert throws beyond the end if the list has become
        // shorter.
        if (at >= 0)
            props[at].Value = value;
        else
            props.Insert(Math.Min(index, props.Count), new JsonProp(key, value));
    }

    /// <summary>
    /// Finds the place before the first key that ranks later in the order. Example: order name,
    /// tag, position and list name, position: tag has rank 1, name has 0, position has 2, so tag
    /// goes in at 1.
    /// </summary>
    private static int InsertAt(List<JsonProp> props, string key, IReadOnlyList<string>? order)
    {
        // No order given and a key the order does not list both yield -1, and the key goes last.
        var rank = order == null ? -1 : IndexIn(order, key);
        if (rank < 0)
            return props.Count;
        for (var i = 0; i < props.Count; i++)
        {
            // A key missing from the order gets -1, which is never above the rank, so it is passed
            // over and cannot stop the search.
            var r = IndexIn(order!, props[i].Key);
            if (r > rank)
                return i;
        }

        return props.Count;
    }

    /// <summary>
    /// Exact, case-sensitive match; the first occurrence counts if the order repeats a key.
    /// </summary>
    private static int IndexIn(IReadOnlyList<string> order, string key)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == key)
                return i;
        }

        return -1;
    }
}
