/*
 * Builds a DataNode tree from YamlDotNet's parser events, so that the tests can compare it with
 * the game's own reader. Read pulls one event at a time and Add attaches each new node to the
 * innermost open container. Two stacks move together: open holds the containers and pendingKeys
 * holds, for each of them, the key that waits for its value. Failures leave as DataSyntaxException
 * with a line number and whatever part of the tree exists by then.
 */
using Quillmarsh.Engine.Loading;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Quillmarsh.Engine.Tests.Loading;

/// <summary>
/// The tree as YamlDotNet's parser events give it (the reader the game used before it had its own): the yardstick the
/// game's reader is compared with.
/// </summary>
internal static class YamlDotNetTree
{
    public static DataNode Read(string text, string file)
    {
        // Stays null until the first node arrives, and is handed to the exceptions as the tree
        // read so far.
        DataNode? root = null;
        var open = new Stack<DataNode>();
        // One slot per open container. For a map, null means that the next node is a key, and a
        // scalar means that the next node is its value. A list's slot stays null and only keeps
        // the two stacks the same height.
        var pendingKeys = new Stack<DataScalar?>();
        var anchors = new Dictionary<string, DataNode>();
        var documents = 0;
        var line = 1;

        void Add(DataNode node)
        {
            if (open.Count == 0)
            {
                root = node;
                return;
            }
            switch (open.Peek())
            {
                case DataList list:
                    list.Items.Add(node);
                    break;
                case DataMap map:
                    var key = pendingKeys.Pop();
                    if (key == null)
                    {
                        if (node is not DataScalar k)
                            throw new DataSyntaxException("a key must be plain text", node.Line, root);
                        if (map.KeyNode(k.Value) is { } first)
                            throw new DataSyntaxException($"duplicate key \"{k.Value}\" (first at line {first.Line})", k.Line, root);
                        // The key waits here. For "a: 1" the scalar "a" is pushed, then "1" pops
                        // it, makes the entry and leaves null for the next key.
                        pendingKeys.Push(k);
                    }
                    else
                    {
                        map.Entries.Add(new(key, node));
                        pendingKeys.Push(null);
                    }
                    break;
            }
        }

        void Remember(NodeEvent e, DataNode node)
        {
            // A later anchor of the same name replaces the earlier one, so an alias gets the
            // latest node before it.
            if (!e.Anchor.IsEmpty) anchors[e.Anchor.Value] = node;
        }

        try
        {
            var parser = new Parser(new StringReader(text));
            while (parser.MoveNext())
            {
                var ev = parser.Current!;
                // Kept outside the loop because the empty-file error needs the line of the last
                // event.
                line = (int)ev.Start.Line;
                switch (ev)
                {
                    case DocumentStart:
                        if (++documents > 1) throw new DataSyntaxException("only one document per file", line, root);
                        break;
                    case Scalar s:
                    {
                        var node = new DataScalar(file, line, s.Value, s.Style == ScalarStyle.Plain);
                        Remember(s, node);
                        Add(node);
                        break;
                    }
                    case MappingStart m:
                    {
                        var node = new DataMap(file, line);
                        Remember(m, node);
                        // Add must come before the push: the node has to land in its parent, not
                        // in itself. The same holds for lists.
                        Add(node);
                        open.Push(node);
                        pendingKeys.Push(null);
                        break;
                    }
                    case SequenceStart q:
                    {
                        var node = new DataList(file, line);
                        Remember(q, node);
                        Add(node);
                        open.Push(node);
                        pendingKeys.Push(null);
                        break;
                    }
                    case MappingEnd or SequenceEnd:
                        open.Pop();
                        pendingKeys.Pop();
                        break;
                    case AnchorAlias a:
                        if (!anchors.TryGetValue(a.Value.Value, out var target))
                            throw new DataSyntaxException($"unknown alias \"*{a.Value.Value}\"", line, root);
                        // The alias adds the anchored node itself, not a copy, so it keeps the
                        // line of the anchor.
                        Add(target);
                        break;
                }
            }
        }
        catch (YamlException e)
        {
            throw new DataSyntaxException(Clean(e.Message), (int)e.Start.Line, root);
        }
        return root ?? throw new DataSyntaxException("the file is empty", line, null);
    }

    /// <summary>YamlDotNet prefixes its messages with the marks; we print the line ourselves.</summary>
    private static string Clean(string message)
    {
        if (message.StartsWith("(Line", StringComparison.Ordinal))
        {
            // A message such as "(Line: 3, Col: 1, Idx: 9) - (Line: 3, Col: 2, Idx: 10): Bad." has
            // two marks. Only the second is followed by a colon, so the cut falls after both and
            // leaves "not valid YAML: Bad".
            var i = message.IndexOf("): ", StringComparison.Ordinal);
            if (i > 0) message = message[(i + 3)..];
        }
        return "not valid YAML: " + message.TrimEnd('.');
    }
}
