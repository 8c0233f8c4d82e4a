namespace MigrateKeys;

/// <summary>A value read from JSON text, with the place of every key, so a key can be renamed in place.</summary>
internal abstract class LooseNode
{
}

/// <summary>One key of an object: its name and where the name's characters are (inside the quotes).</summary>
internal sealed class LooseMember
{
    public LooseMember(string key, int start, int end, LooseNode value)
    {
        Key = key;
        Start = start;
        End = end;
        Value = value;
    }

    public string Key { get; }

    public int Start { get; }

    public int End { get; }

    public LooseNode Value { get; }
}

internal sealed class LooseObject : LooseNode
{
    public List<LooseMember> Members { get; } = new();

    public LooseMember? Get(string key) => Members.Find(m => m.Key == key);

    public string? Text(string key) => Get(key)?.Value is LooseString s ? s.Value : null;
}

internal sealed class LooseArray : LooseNode
{
    public List<LooseNode> Items { get; } = new();
}

internal sealed class LooseString : LooseNode
{
    public LooseString(string value) => Value = value;

    public string Value { get; }
}

/// <summary>A number, true, false, null, or a hole that C# code fills in.</summary>
internal sealed class LooseOther : LooseNode
{
    public static readonly LooseOther Instance = new();
}

/// <summary>The text could not be read as JSON (or as a run of JSON members and values).</summary>
internal sealed class LooseJsonException(string message) : Exception(message);

/// <summary>
/// Reads JSON loosely: comments are allowed, a hole character stands for any value or key (an
/// interpolation of C# code), and a text may be a fragment: a run of members and values that is
/// the inside of an object or list written elsewhere. Reading keeps the place of every key.
/// </summary>
internal static class LooseJson
{
    /// <summary>Stands in the text for a hole: C# code that fills in a value, a key or a part of one.</summary>
    public const char Hole = '\u0001';

    /// <summary>Every value at the top of the text; members at the top are gathered into one object.</summary>
    public static List<LooseNode> ReadAll(string text)
    {
        var reader = new Reader(Tokenize(text));
        var nodes = new List<LooseNode>();
        LooseObject? loose = null;
        while (!reader.AtEnd)
        {
            // A piece that goes on from an earlier one may start by closing what that one opened.
            if (reader.Peek(0).Kind is TokenKind.CloseObject or TokenKind.CloseList or TokenKind.Comma)
            {
                reader.Next();
                continue;
            }
            if (reader.Peek(0).Kind == TokenKind.String && reader.Peek(1).Kind == TokenKind.Colon)
            {
                loose ??= new LooseObject();
                reader.Member(loose);
            }
            else
            {
                nodes.Add(reader.Value());
            }
            if (!reader.AtEnd && reader.Peek(0).Kind == TokenKind.Comma) reader.Next();
        }
        if (loose is not null) nodes.Add(loose);
        return nodes;
    }

    private enum TokenKind { OpenObject, CloseObject, OpenList, CloseList, Colon, Comma, String, Other, End }

    private readonly record struct Token(TokenKind Kind, string Text, int Start, int End);

    private static List<Token> Tokenize(string s)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
                continue;
            }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int close = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                if (close < 0) throw new LooseJsonException("a comment that does not end");
                i = close + 2;
                continue;
            }
            TokenKind? single = c switch
            {
                '{' => TokenKind.OpenObject,
                '}' => TokenKind.CloseObject,
                '[' => TokenKind.OpenList,
                ']' => TokenKind.CloseList,
                ':' => TokenKind.Colon,
                ',' => TokenKind.Comma,
                _ => null,
            };
            if (single is { } kind)
            {
                tokens.Add(new Token(kind, c.ToString(), i, i + 1));
                i++;
                continue;
            }
            if (c == '"')
            {
                int start = i + 1;
                var text = new System.Text.StringBuilder();
                i++;
                while (true)
                {
                    if (i >= s.Length || s[i] == '\n') throw new LooseJsonException("a text that does not end");
                    if (s[i] == '"') break;
                    if (s[i] == '\\' && i + 1 < s.Length)
                    {
                        text.Append(s[i + 1] switch { 'n' => '\n', 't' => '\t', 'r' => '\r', 'b' => '\b', 'f' => '\f', char e => e });
                        i += 2;
                        continue;
                    }
                    text.Append(s[i]);
                    i++;
                }
                tokens.Add(new Token(TokenKind.String, text.ToString(), start, i));
                i++;
                continue;
            }
            int from = i;
            while (i < s.Length && !char.IsWhiteSpace(s[i]) && "{}[]:,\"".IndexOf(s[i]) < 0) i++;
            tokens.Add(new Token(TokenKind.Other, s[from..i], from, i));
        }
        tokens.Add(new Token(TokenKind.End, "", s.Length, s.Length));
        return tokens;
    }

    private sealed class Reader(List<Token> tokens)
    {
        private int _at;

        public bool AtEnd => tokens[_at].Kind == TokenKind.End;

        public Token Peek(int ahead) => tokens[Math.Min(_at + ahead, tokens.Count - 1)];

        public Token Next() => tokens[_at < tokens.Count - 1 ? _at++ : _at];

        public LooseNode Value()
        {
            Token t = Next();
            switch (t.Kind)
            {
                case TokenKind.OpenObject:
                {
                    var o = new LooseObject();
                    if (Peek(0).Kind is TokenKind.CloseObject or TokenKind.End) { Next(); return o; }
                    while (true)
                    {
                        Member(o);
                        Token after = Next();
                        // A piece that a later one goes on from may end inside an object.
                        if (after.Kind is TokenKind.CloseObject or TokenKind.End) return o;
                        if (after.Kind != TokenKind.Comma) throw Unexpected(after, "',' or '}'");
                        if (Peek(0).Kind is TokenKind.CloseObject or TokenKind.End) { Next(); return o; }
                    }
                }
                case TokenKind.OpenList:
                {
                    var a = new LooseArray();
                    if (Peek(0).Kind is TokenKind.CloseList or TokenKind.End) { Next(); return a; }
                    while (true)
                    {
                        a.Items.Add(Value());
                        Token after = Next();
                        if (after.Kind is TokenKind.CloseList or TokenKind.End) return a;
                        if (after.Kind != TokenKind.Comma) throw Unexpected(after, "',' or ']'");
                        if (Peek(0).Kind is TokenKind.CloseList or TokenKind.End) { Next(); return a; }
                    }
                }
                case TokenKind.String:
                    return new LooseString(t.Text);
                case TokenKind.Other:
                    return LooseOther.Instance;
                default:
                    throw Unexpected(t, "a value");
            }
        }

        public void Member(LooseObject o)
        {
            Token key = Next();
            if (key.Kind == TokenKind.Other && key.Text.Contains(Hole))
            {
                // A key that code fills in: nothing to rename, but its value is still read.
                if (Next().Kind != TokenKind.Colon) throw Unexpected(key, "':'");
                Value();
                return;
            }
            if (key.Kind != TokenKind.String) throw Unexpected(key, "a key");
            Token colon = Next();
            if (colon.Kind != TokenKind.Colon) throw Unexpected(colon, "':'");
            o.Members.Add(new LooseMember(key.Text, key.Start, key.End, Value()));
        }

        private static LooseJsonException Unexpected(Token t, string expected) =>
            new($"expected {expected} at {t.Start}, found {(t.Kind == TokenKind.End ? "the end" : $"'{t.Text}'")}");
    }
}
