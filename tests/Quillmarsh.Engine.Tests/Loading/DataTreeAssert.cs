/*
 * Walks two trees in step and stops at the first place where they differ. Difference does the work
 * by calling itself for items, keys and values, lengthening the path as it goes down; Same turns
 * its message into a failed assertion. Callers that want to add the document or go on to other
 * files use Difference directly.
 */
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Engine.Tests.Loading;

/// <summary>Compares two data trees node by node: kind, line, key order, values and whether a text was quoted.</summary>
internal static class DataTreeAssert
{
    public static void Same(DataNode expected, DataNode actual, string where = "(root)")
    {
        if (Difference(expected, actual, where) is { } d) Assert.Fail(d);
    }

    /// <summary>The first difference as a message naming the path, or null when the trees are the same.</summary>
    public static string? Difference(DataNode expected, DataNode actual, string where = "(root)")
    {
        // Checked first, so that below this point both nodes are of one kind and a single case
        // fits the pair.
        if (expected.GetType() != actual.GetType())
            return $"{where}: expected {expected.Describe} at line {expected.Line}, got {actual.Describe} at line {actual.Line}";
        if (expected.Line != actual.Line) return $"{where}: expected line {expected.Line}, got {actual.Line}";
        switch (expected, actual)
        {
            case (DataScalar e, DataScalar a):
                if (e.Value != a.Value) return $"{where}: expected \"{e.Value}\", got \"{a.Value}\"";
                if (e.Plain != a.Plain) return $"{where}: expected plain={e.Plain}, got plain={a.Plain}";
                return null;
            case (DataList e, DataList a):
                // Equal counts make it valid to index both lists with one counter.
                if (e.Items.Count != a.Items.Count) return $"{where}: expected {e.Items.Count} items, got {a.Items.Count}";
                for (var i = 0; i < e.Items.Count; i++)
                    if (Difference(e.Items[i], a.Items[i], $"{where}[{i}]") is { } d) return d;
                return null;
            case (DataMap e, DataMap a):
                if (e.Entries.Count != a.Entries.Count) return $"{where}: expected {e.Entries.Count} keys, got {a.Entries.Count}";
                for (var i = 0; i < e.Entries.Count; i++)
                {
                    // Entries are paired by position, so the same keys in another order count as a
                    // difference.
                    var (ek, ev) = e.Entries[i];
                    var (ak, av) = a.Entries[i];
                    if (Difference(ek, ak, $"{where} key {i}") is { } dk) return dk;
                    // For a wrong second item under the key a, the path reads "(root).a[1]".
                    if (Difference(ev, av, $"{where}.{ek.Value}") is { } dv) return dv;
                }
                return null;
        }
        // Reached for a node kind without a case above, so a new kind is reported and does not
        // pass as equal.
        return $"{where}: unexpected node {expected.GetType().Name}";
    }
}
