namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Reads one data file into <see cref="DataNode"/>s, with line numbers and duplicate-key checks. It reads the part of
/// YAML that the game's files are written in (docs/SCENES.md) straight off the string, building the tree as it goes,
/// so a start allocates little beyond the tree itself. Anything outside that part is refused with its line rather
/// than read some other way.
/// </summary>
internal sealed class DataReader
{
    private const string NotSupported = " not supported in the game's data files";
    private const int PoolSize = 1024;

    /// <summary>
    /// Lists and mappings inside each other. The game's files need a dozen; the limit stops a runaway file (a
    /// hundred thousand '[') with its line instead of overflowing the stack.
    /// </summary>
    public const int MaxDepth = 100;

    private readonly string text;
    private readonly string file;
    private int pos;
    private int line = 1;
    private int lineStart;

    /// <summary>After <see cref="NextLine"/>: the column of the content at <see cref="pos"/>; -1 at the end.</summary>
    private int nextIndent;

    /// <summary>While inside brackets: the indentation their continued lines must go beyond.</summary>
    private int flowIndent;

    /// <summary>The last text inside brackets stopped at a line end (so a missing ',' may be a text run on over lines).</summary>
    private bool flowTextAtLineEnd;

    private int depth;
    private DataNode? root;
    private char[]? scratch;
    private string[]? pool;

    private DataReader(string text, string file)
    {
        this.text = text;
        this.file = file;
    }

    public static DataNode Read(string text, string file) => new DataReader(text, file).ReadFile();

    private DataNode ReadFile()
    {
        if (text.Length > 0 && text[0] == '\uFEFF') pos = lineStart = 1;
        NextLine();
        if (nextIndent == 0 && text[pos] == '%') throw Fault("directives ('%YAML', '%TAG') are" + NotSupported);
        if (nextIndent >= 0) ParseNode(-1, null, null, blockAllowed: true);
        if (nextIndent >= 0) throw Fault("not valid YAML: this line does not fit the indentation of the lines above it");
        return root ?? throw new DataSyntaxException("the file is empty", EndLine, null);
    }

    // ---- block structure ------------------------------------------------------------------------------------

    /// <summary>
    /// One node at <see cref="pos"/>, attached to <paramref name="parent"/> as soon as it exists (so a fault further
    /// in still leaves it in the partial tree). Returns with <see cref="pos"/> at the next line's content.
    /// </summary>
    /// <param name="parentIndent">The indentation of the collection the node belongs to.</param>
    /// <param name="blockAllowed">False for a value after "key: " on the same line, where no list or mapping may start.</param>
    private DataNode ParseNode(int parentIndent, DataNode? parent, DataScalar? key, bool blockAllowed)
    {
        var column = pos - lineStart;
        var c = text[pos];
        switch (c)
        {
            case '-' when IsBlankAt(pos + 1):
                if (!blockAllowed) throw Fault("not valid YAML: a list item ('- ') cannot start on the line of a key");
                return ParseBlockList(column, parent, key, line);
            case '[' or '{':
            {
                flowIndent = parentIndent;
                var node = ParseFlow(parent, key);
                SkipBlanks();
                if (AtColonIndicator())
                    throw blockAllowed ? new DataSyntaxException("a key must be plain text", node.Line, root) : SecondColon();
                EndOfLine("the closing bracket");
                NextLine();
                return node;
            }
            case '"':
            {
                var quoted = ReadDoubleQuoted();
                SkipBlanks();
                if (AtColonIndicator())
                {
                    if (!blockAllowed) throw SecondColon();
                    return ParseBlockMapping(column, parent, key, quoted);
                }
                Attach(quoted, parent, key);
                EndOfLine("the closing quote");
                NextLine();
                return quoted;
            }
        }
        CheckTextStart(c, inFlow: false);
        var start = pos;
        var end = ScanBlockText(out var colon);
        var value = Slice(start, end - start);
        if (colon)
        {
            if (!blockAllowed) throw SecondColon();
            CheckKey(value);
            return ParseBlockMapping(column, parent, key, new DataScalar(file, line, value, true));
        }
        var scalar = new DataScalar(file, line, value, true);
        Attach(scalar, parent, key);
        EndOfLine("the text");
        NextLine();
        return scalar;
    }

    /// <summary>A mapping whose first key has just been read; <see cref="pos"/> is at the ':' after it.</summary>
    private DataMap ParseBlockMapping(int indent, DataNode? parent, DataScalar? parentKey, DataScalar key)
    {
        Enter();
        var map = new DataMap(file, key.Line);
        Attach(map, parent, parentKey);
        while (true)
        {
            if (map.KeyNode(key.Value) is { } first)
                throw new DataSyntaxException($"duplicate key \"{key.Value}\" (first at line {first.Line})", key.Line, root);
            pos++;
            SkipBlanks();
            DataNode value;
            if (AtLineEnd())
            {
                var colonLine = line;
                EndOfLine("");
                NextLine();
                if (nextIndent > indent)
                {
                    value = ParseNode(indent, map, key, blockAllowed: true);
                }
                else if (nextIndent == indent && AtDash())
                {
                    // A list may stand at its key's own indentation.
                    value = ParseBlockList(indent, map, key, line);
                }
                else
                {
                    value = new DataScalar(file, colonLine, "", true);
                    map.Entries.Add(new(key, value));
                }
            }
            else
            {
                value = ParseNode(indent, map, key, blockAllowed: false);
            }
            if (nextIndent < indent) { depth--; return map; }
            if (nextIndent > indent) throw DeeperLine(value);
            key = ReadBlockKey();
        }
    }

    /// <summary>A list whose first '-' is at <see cref="pos"/>.</summary>
    private DataList ParseBlockList(int indent, DataNode? parent, DataScalar? key, int listLine)
    {
        Enter();
        var list = new DataList(file, listLine);
        Attach(list, parent, key);
        while (true)
        {
            var dashLine = line;
            pos++;
            SkipBlanks();
            DataNode item;
            if (AtLineEnd())
            {
                EndOfLine("");
                NextLine();
                if (nextIndent > indent)
                {
                    item = ParseNode(indent, list, null, blockAllowed: true);
                }
                else
                {
                    item = new DataScalar(file, dashLine, "", true);
                    list.Items.Add(item);
                }
            }
            else
            {
                item = ParseNode(indent, list, null, blockAllowed: true);
            }
            if (nextIndent == indent && AtDash()) continue;
            if (nextIndent > indent) throw DeeperLine(item);
            depth--;
            return list;
        }
    }

    /// <summary>A key at the start of a line of a mapping; returns with <see cref="pos"/> at the ':' after it.</summary>
    private DataScalar ReadBlockKey()
    {
        var c = text[pos];
        if (c == '"')
        {
            var key = ReadDoubleQuoted();
            SkipBlanks();
            if (!AtColonIndicator()) throw Fault("not valid YAML: expected ':' after the key");
            return key;
        }
        if (c is '[' or '{') throw new DataSyntaxException("a key must be plain text", line, root);
        if (c == '-' && IsBlankAt(pos + 1)) throw Fault("not valid YAML: a list item ('- ') where a key was expected");
        CheckTextStart(c, inFlow: false);
        var start = pos;
        var end = ScanBlockText(out var colon);
        if (!colon) throw Fault("not valid YAML: expected \"key: value\" on this line");
        var value = Slice(start, end - start);
        CheckKey(value);
        return new DataScalar(file, line, value, true);
    }

    /// <summary>YamlDotNet misreads a plain key with " *" in it (as text running on past the ':'), so such keys are refused.</summary>
    private void CheckKey(string key)
    {
        for (var i = 1; i < key.Length; i++)
            if (key[i] == '*' && key[i - 1] is ' ' or '\t')
                throw Fault("a key holding ' *' must be quoted in the game's data files");
    }

    /// <summary>The fault for a line indented further than the collection it follows allows.</summary>
    private DataSyntaxException DeeperLine(DataNode previous)
    {
        if (!LooksLikeEntry() && previous is DataScalar { Plain: true })
            return Fault("a text that runs on over more than one line is" + NotSupported + " (write it on one line)");
        return Fault("not valid YAML: the indentation of this line matches no entry above it");
    }

    /// <summary>Whether the line at <see cref="pos"/> reads as a list item or a "key: value".</summary>
    private bool LooksLikeEntry()
    {
        if (AtDash()) return true;
        var rest = text.AsSpan(pos, LineEnd(pos) - pos);
        return rest.EndsWith(":") || rest.Contains(": ", StringComparison.Ordinal);
    }

    // ---- brackets -----------------------------------------------------------------------------------------

    /// <summary>One node inside brackets (or the bracketed collection itself) at <see cref="pos"/>.</summary>
    private DataNode ParseFlow(DataNode? parent, DataScalar? key)
    {
        flowTextAtLineEnd = false;
        DataNode node = text[pos] switch
        {
            '[' => ParseFlowList(parent, key),
            '{' => ParseFlowMapping(parent, key),
            '"' => ReadDoubleQuoted(),
            _ => new DataScalar(file, line, ReadFlowText(), true),
        };
        if (node is DataScalar) Attach(node, parent, key);
        return node;
    }

    private DataList ParseFlowList(DataNode? parent, DataScalar? key)
    {
        Enter();
        var open = line;
        var list = new DataList(file, line);
        Attach(list, parent, key);
        pos++;
        while (true)
        {
            SkipFlowSpace(open, "[");
            if (text[pos] == ']') break;
            if (text[pos] == ',') throw Fault("not valid YAML: an empty entry in a list (a ',' too many)");
            ParseFlow(list, null);
            SkipFlowSpace(open, "[");
            var c = text[pos];
            if (c == ',')
            {
                pos++;
                continue;
            }
            if (c == ']') break;
            if (c == ':') throw Fault("key: value pairs inside [ ] are" + NotSupported + " (a mapping goes in { })");
            throw MissingComma(open, ']');
        }
        pos++;
        depth--;
        return list;
    }

    private DataMap ParseFlowMapping(DataNode? parent, DataScalar? key)
    {
        Enter();
        var open = line;
        var map = new DataMap(file, line);
        Attach(map, parent, key);
        pos++;
        while (true)
        {
            SkipFlowSpace(open, "{");
            var c = text[pos];
            if (c == '}') break;
            if (c == ',') throw Fault("not valid YAML: an empty entry in a mapping (a ',' too many)");
            var k = ReadFlowKey();
            if (map.KeyNode(k.Value) is { } first)
                throw new DataSyntaxException($"duplicate key \"{k.Value}\" (first at line {first.Line})", k.Line, root);
            SkipBlanks();
            if (pos < text.Length && text[pos] == ':')
            {
                pos++;
                SkipFlowSpace(open, "{");
                if (text[pos] is ',' or '}')
                    map.Entries.Add(new(k, new DataScalar(file, line, "", true)));
                else
                    ParseFlow(map, k);
            }
            else
            {
                SkipFlowSpace(open, "{");
                c = text[pos];
                if (c == ':') throw Fault("not valid YAML: a ':' must be on the line of its key");
                if (c is not (',' or '}')) throw MissingComma(open, '}');
                map.Entries.Add(new(k, new DataScalar(file, line, "", true)));
            }
            SkipFlowSpace(open, "{");
            c = text[pos];
            if (c == ',')
            {
                pos++;
                continue;
            }
            if (c == '}') break;
            throw MissingComma(open, '}');
        }
        pos++;
        depth--;
        return map;
    }

    /// <summary>A key inside { }; returns with <see cref="pos"/> after it.</summary>
    private DataScalar ReadFlowKey()
    {
        switch (text[pos])
        {
            case '"':
                return ReadDoubleQuoted();
            case '[' or '{':
                throw new DataSyntaxException("a key must be plain text", line, root);
        }
        var keyLine = line;
        var key = ReadFlowText();
        CheckKey(key);
        return new DataScalar(file, keyLine, key, true);
    }

    private DataSyntaxException MissingComma(int open, char close)
    {
        var opener = close == ']' ? '[' : '{';
        return flowTextAtLineEnd
            ? Fault($"not valid YAML: expected ',' or '{close}' (a text inside brackets cannot run on over lines)")
            : Fault($"not valid YAML: expected ',' or '{close}' in the '{opener}' opened at line {open}");
    }

    /// <summary>
    /// Past spaces, comments and line breaks inside brackets, to the next content. Continued lines must be indented
    /// further than the key the brackets belong to; the end of the file means the brackets were never closed.
    /// </summary>
    private void SkipFlowSpace(int open, string opener)
    {
        var commentLine = 0;
        while (true)
        {
            SkipBlanks();
            if (pos >= text.Length)
            {
                throw commentLine > 0
                    ? CommentInBrackets(open, opener, commentLine)
                    : new DataSyntaxException($"not valid YAML: the '{opener}' opened at line {open} is not closed", open, root);
            }
            var c = text[pos];
            if (c == '#' && (pos == 0 || text[pos - 1] is ' ' or '\t' or '\r' or '\n'))
            {
                commentLine = line;
                SkipToLineEnd();
                continue;
            }
            if (c is not ('\r' or '\n')) return;
            SkipLineBreak();
            SkipBlanks();
            if (pos < text.Length && text[pos] is not ('\r' or '\n' or '#'))
            {
                var column = pos - lineStart;
                if (column == 0 && IsMarker()) throw MarkerFault();
                if (column <= flowIndent)
                {
                    throw commentLine > 0
                        ? CommentInBrackets(open, opener, commentLine)
                        : Fault($"not valid YAML: the '{opener}' opened at line {open} is not closed before this line " +
                                "(lines inside brackets are indented further than their key)");
                }
            }
        }
    }

    /// <summary>Brackets left open by a comment: most likely a colour written without quotes.</summary>
    private DataSyntaxException CommentInBrackets(int open, string opener, int commentLine) => new(
        $"not valid YAML: the '{opener}' opened at line {open} is not closed: a '#' after a space starts a comment (write colours in quotes)",
        commentLine, root);

    // ---- scalars ------------------------------------------------------------------------------------------

    /// <summary>A plain text outside brackets; <see cref="pos"/> ends at what stopped it. Returns the end of the trimmed text.</summary>
    private int ScanBlockText(out bool colon)
    {
        var start = pos;
        var i = pos;
        colon = false;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c == ':')
            {
                if (IsBlankAt(i + 1))
                {
                    colon = true;
                    break;
                }
            }
            else if (c == '#')
            {
                if (text[i - 1] is ' ' or '\t') break;
            }
            else if (c is '\r' or '\n')
            {
                break;
            }
        }
        pos = i;
        while (i > start && text[i - 1] is ' ' or '\t') i--;
        return i;
    }

    /// <summary>A plain text inside brackets, trimmed.</summary>
    private string ReadFlowText()
    {
        CheckTextStart(text[pos], inFlow: true);
        var start = pos;
        var i = pos;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c == ':')
            {
                // As YamlDotNet reads it: "a:" before a closing bracket is a text, before a ',' a key.
                if (IsBlankAt(i + 1) || text[i + 1] == ',') break;
            }
            else if (c == '#')
            {
                if (text[i - 1] is ' ' or '\t') break;
            }
            else if (c is ',' or '[' or ']' or '{' or '}' or '\r' or '\n')
            {
                break;
            }
        }
        pos = i;
        flowTextAtLineEnd = i >= text.Length || text[i] is '\r' or '\n';
        while (i > start && text[i - 1] is ' ' or '\t') i--;
        return Slice(start, i - start);
    }

    /// <summary>Refuses what cannot start a plain text, naming the constructs the game's files leave out.</summary>
    private void CheckTextStart(char c, bool inFlow)
    {
        switch (c)
        {
            case '|' or '>':
                throw Fault("block texts ('|' and '>') are" + NotSupported + " (write the text in quotes, with \\n for line breaks)");
            case '!':
                throw Fault("tags ('!') are" + NotSupported);
            case '?' when IsBlankAt(pos + 1) || (inFlow && IsFlowIndicatorAt(pos + 1)):
                throw Fault("complex keys ('? ') are" + NotSupported);
            case '-' when IsBlankAt(pos + 1) || (inFlow && IsFlowIndicatorAt(pos + 1)):
                throw Fault("not valid YAML: a list item ('- ') inside brackets");
            case ':' when IsBlankAt(pos + 1) || (inFlow && IsFlowIndicatorAt(pos + 1)):
                throw Fault("not valid YAML: a key is missing before ':'");
            case ':':
                // YAML allows ":x", but YamlDotNet read it differently after a quoted text or brackets, so it is
                // refused rather than read one way here and another way there.
                throw Fault("a text starting with ':' must be quoted in the game's data files");
            case '&' or '*':
                throw Fault("anchors and aliases ('&', '*') are" + NotSupported);
            case '\'':
                throw Fault("single quotes are" + NotSupported + " (write the text in double quotes)");
            case ',' or '[' or ']' or '{' or '}' or '%' or '@' or '`' or '#':
                throw Fault($"not valid YAML: a text cannot start with '{c}' (quote it)");
        }
    }

    /// <summary>A text in double quotes on one line, with \n and \" as its only escapes.</summary>
    private DataScalar ReadDoubleQuoted()
    {
        var start = ++pos;
        var k = start;
        while (k < text.Length && text[k] is not ('"' or '\\' or '\r' or '\n')) k++;
        if (k < text.Length && text[k] == '"')
        {
            pos = k + 1;
            return new DataScalar(file, line, Slice(start, k - start), false);
        }

        // Escapes: decode into a scratch buffer, which never needs more room than the rest of the line.
        var room = LineEnd(start) - start;
        if (scratch == null || scratch.Length < room) scratch = new char[Math.Max(room, 256)];
        var buffer = scratch;
        var n = 0;
        var i = start;
        while (true)
        {
            if (i >= text.Length) throw Fault("not valid YAML: the quoted text is not closed (a '\"' is missing)");
            var c = text[i];
            if (c == '"') break;
            if (c is '\r' or '\n') throw QuoteNotClosedOnLine();
            i++;
            if (c != '\\')
            {
                buffer[n++] = c;
                continue;
            }
            if (i >= text.Length) throw Fault("not valid YAML: the quoted text is not closed (a '\"' is missing)");
            var e = text[i++];
            switch (e)
            {
                case 'n': buffer[n++] = '\n'; break;
                case '"': buffer[n++] = '"'; break;
                case '\r' or '\n': throw QuoteNotClosedOnLine();
                default: throw Fault("escapes other than \\n and \\\" are" + NotSupported);
            }
        }
        pos = i + 1;
        return new DataScalar(file, line, new string(buffer, 0, n), false);
    }

    /// <summary>
    /// The text at <paramref name="start"/>, shared with an equal short text read before: a file repeats a few
    /// hundred keys and values thousands of times. A small table where a newcomer replaces what held its slot.
    /// </summary>
    private string Slice(int start, int length)
    {
        if (length == 0) return "";
        if (length > 32) return text.Substring(start, length);
        var hash = 2166136261;
        for (var i = start; i < start + length; i++) hash = (hash ^ text[i]) * 16777619;
        var table = pool ??= new string[PoolSize];
        var slot = (int)(hash & (PoolSize - 1));
        var known = table[slot];
        if (known != null && known.Length == length)
        {
            var i = 0;
            while (i < length && known[i] == text[start + i]) i++;
            if (i == length) return known;
        }
        return table[slot] = text.Substring(start, length);
    }

    private DataSyntaxException QuoteNotClosedOnLine() =>
        Fault($"not valid YAML: the quoted text is not closed on its line (a '\"' is missing? texts over several lines are{NotSupported})");

    // ---- helpers ------------------------------------------------------------------------------------------

    private void Attach(DataNode node, DataNode? parent, DataScalar? key)
    {
        if (parent is DataList list) list.Items.Add(node);
        else if (parent is DataMap map) map.Entries.Add(new(key!, node));
        else root = node;
    }

    /// <summary>
    /// From a line start to the next line with content, past blank and comment lines; sets <see cref="nextIndent"/>.
    /// </summary>
    private void NextLine()
    {
        while (true)
        {
            var i = pos;
            while (i < text.Length && text[i] == ' ') i++;
            pos = i;
            if (i >= text.Length)
            {
                nextIndent = -1;
                return;
            }
            var c = text[i];
            // YamlDotNet takes a tab here one way on one line and another way on the next; spaces only.
            if (c == '\t') throw Fault("a tab in the indentation: indent with spaces");
            if (c == '#')
            {
                SkipToLineEnd();
                if (pos >= text.Length) continue;
                c = text[pos];
            }
            if (c is '\r' or '\n')
            {
                SkipLineBreak();
                continue;
            }
            nextIndent = i - lineStart;
            if (nextIndent == 0 && IsMarker()) throw MarkerFault();
            return;
        }
    }

    /// <summary>Past the rest of the line, which may hold only spaces and a comment, and its line break.</summary>
    private void EndOfLine(string after)
    {
        SkipBlanks();
        if (pos < text.Length)
        {
            var c = text[pos];
            if (c == '#' && text[pos - 1] is ' ' or '\t') SkipToLineEnd();
            else if (c is not ('\r' or '\n')) throw Fault($"not valid YAML: unexpected text after {after}");
        }
        SkipLineBreak();
    }

    private void SkipBlanks()
    {
        while (pos < text.Length && text[pos] is ' ' or '\t') pos++;
    }

    private void SkipToLineEnd() => pos = LineEnd(pos);

    /// <summary>The index of the line break (or the end of the text) at or after <paramref name="i"/>.</summary>
    /// <remarks>Plain loops rather than vectorised searches: at start the latter run as unoptimised code for a while.</remarks>
    private int LineEnd(int i)
    {
        while (i < text.Length && text[i] is not ('\r' or '\n')) i++;
        return i;
    }

    private void SkipLineBreak()
    {
        if (pos >= text.Length) return;
        if (text[pos] == '\r')
        {
            pos++;
            if (pos < text.Length && text[pos] == '\n') pos++;
        }
        else if (text[pos] == '\n')
        {
            pos++;
        }
        else
        {
            return;
        }
        line++;
        lineStart = pos;
    }

    /// <summary>The line YamlDotNet gave the end of the file: the one after the last line break, or after a last line without one.</summary>
    private int EndLine => pos > lineStart ? line + 1 : line;

    /// <summary>A "---" or "..." at <see cref="pos"/> (at a line start) followed by a blank or the end.</summary>
    private bool IsMarker() =>
        pos + 3 <= text.Length &&
        ((text[pos] == '-' && text[pos + 1] == '-' && text[pos + 2] == '-') ||
         (text[pos] == '.' && text[pos + 1] == '.' && text[pos + 2] == '.')) &&
        IsBlankAt(pos + 3);

    private bool AtLineEnd() => pos >= text.Length || text[pos] is '\r' or '\n' or '#';

    private bool AtDash() => pos < text.Length && text[pos] == '-' && IsBlankAt(pos + 1);

    private bool AtColonIndicator() => pos < text.Length && text[pos] == ':' && IsBlankAt(pos + 1);

    private bool IsBlankAt(int i) => i >= text.Length || text[i] is ' ' or '\t' or '\r' or '\n';

    private bool IsFlowIndicatorAt(int i) => i < text.Length && text[i] is ',' or '[' or ']' or '{' or '}';

    private DataSyntaxException Fault(string message) => new(message, line, root);

    /// <summary>One collection deeper; each collection steps back out before it returns (a fault ends the whole read).</summary>
    private void Enter()
    {
        if (++depth > MaxDepth) throw Fault($"lists and mappings nested deeper than {MaxDepth} levels");
    }

    private DataSyntaxException SecondColon() =>
        Fault("not valid YAML: a second ': ' on one line (quote a text that holds ': ')");

    private DataSyntaxException MarkerFault() => Fault("document markers ('---', '...') are" + NotSupported + " (one file holds one document)");
}
