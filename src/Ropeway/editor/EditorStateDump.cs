/*
 * Builds a JSON snapshot of an editor session. Build reads the session and its LevelEditor, copies
 * the values into fresh JSON nodes, and hands the proof run to Proof for the nested "proof"
 * object. Route and Watch are parsed again from the level's LevelSolution component on each read,
 * so the snapshot follows the document as it stands at the call.
 */
using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>The state JSON's "editor" section: what is selected and its fields, the level's size, undo depth, the check, the route and the last proof.</summary>
public static class EditorStateDump
{
    public static JsonObject Build(EditorSession session)
    {
        var e = session.Editor;
        var fields = new JsonObject();
        // Read-only rows are left out. Labels are the keys, so if two editable rows share a label
        // the later value replaces the earlier one.
        foreach (var row in session.Rows())
        {
            if (!row.ReadOnly)
                fields[row.Label] = row.Value;
        }

        // Coordinates are floats widened to double, and rounding removes the noise that adds: 0.1f
        // widens to 0.10000000149 and is written as 0.1.
        var route = new JsonArray();
        foreach (var p in e.Route)
            route.Add(new JsonArray(Math.Round(p.X, 4), Math.Round(p.Y, 4)));
        // Keeps selection order, so the last path here is the same object as "selected", which is
        // null when nothing is selected.
        var selection = new JsonArray();
        foreach (var o in e.Selection)
            selection.Add(o.Path);
        return new JsonObject
        {
            ["file"] = Path.Combine(e.LevelsFolder, e.FileName),
            ["level"] = e.LevelNumber,
            ["objects"] = e.Document.Objects.Count(),
            ["selected"] = e.Selected?.Path,
            ["selection"] = selection,
            ["fields"] = fields,
            ["undo_depth"] = e.History.UndoDepth,
            ["redo_depth"] = e.History.RedoDepth,
            ["dirty"] = e.Dirty,
            ["mode"] = session.Mode.ToString(),
            ["check"] = new JsonObject
            {
                ["ok"] = e.Check.Ok,
                ["message"] = e.Check.Message,
                ["object"] = e.Check.ObjectPath,
                ["field"] = e.Check.Field,
            },
            ["field_error"] = session.FieldError,
            ["status"] = e.Status,
            ["route"] = route,
            ["watch"] = new JsonArray([.. e.Watch.Select(static w => (JsonNode?)JsonValue.Create(w))]),
            ["proof"] = Proof(e.Proof),
        };
    }

    /// <summary>
    /// Returns null when there is no run, which leaves "proof" present as a JSON null.
    /// </summary>
    private static JsonObject? Proof(ProofRun? run)
    {
        if (run == null)
            return null;
        var seeds = new JsonArray();
        foreach (var r in run.Results)
        {
            // Each result needs its own array, because a JsonNode can have only one parent.
            var deaths = new JsonArray();
            foreach (var d in r.Deaths)
                deaths.Add(new JsonObject { ["x"] = Math.Round(d.X, 3), ["y"] = Math.Round(d.Y, 3), ["killer"] = d.Killer, ["cause"] = d.Cause });
            seeds.Add(new JsonObject
            {
                ["seed"] = r.Seed,
                ["won"] = r.Won,
                ["arrived"] = r.Arrived,
                ["people"] = r.People,
                ["quota"] = r.Quota,
                ["seconds"] = Math.Round(r.Seconds, 2),
                ["failure"] = r.Failure,
                ["deaths"] = deaths,
            });
        }

        return new JsonObject
        {
            ["done"] = run.Done,
            ["of"] = run.Seeds.Length,
            ["seeds"] = seeds,
            ["suggested_quota"] = run.SuggestedQuota,
        };
    }
}
