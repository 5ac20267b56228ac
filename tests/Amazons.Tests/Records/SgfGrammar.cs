/*
 * Parses SGF text by recursive descent, apart from the game's own reader, so that a mistake shared
 * by writer and reader can still be caught. Collection reads trees until the text ends, Tree reads
 * nodes and then nested trees, and NodeAt reads properties with their values. They all move one
 * index, passed by ref, and each leaves it just after what it has read; Skip passes white space
 * between tokens and Expect throws a FormatException where a required character is missing. Lines
 * then flattens a parsed tree into one list of values per branch.
 */
namespace Amazons.Tests.Records;

/// <summary>
/// A reader of the SGF format written from its published grammar alone, to check what the game
/// writes: Collection = GameTree+; GameTree = "(" Sequence GameTree* ")"; Sequence = Node+;
/// Node = ";" Property*; Property = PropIdent PropValue+; PropIdent = UcLetter+;
/// PropValue = "[" text with "\]" and "\\" escaped "]". White space may stand between tokens.
/// Anything else is an error.
/// </summary>
public static class SgfGrammar
{
    public sealed record Node(List<(string id, List<string> values)> Properties)
    {
        /// <summary>
        /// Gives the first value of the first property with that id, or null when there is none:
        /// FirstOrDefault then returns a default tuple whose values are null, which the ?. lets
        /// through.
        /// </summary>
        public string? Get(string id) => Properties.FirstOrDefault(p => p.id == id).values?.FirstOrDefault();
    }

    public sealed record GameTree(List<Node> Sequence, List<GameTree> Children);

    public static List<GameTree> Collection(string text)
    {
        int i = 0;
        var trees = new List<GameTree>();
        Skip(text, ref i);
        // Each pass reads a whole tree or throws, so the loop cannot stall, and stray text after
        // the last tree fails on the missing "(".
        while (i < text.Length)
        {
            trees.Add(Tree(text, ref i));
            Skip(text, ref i);
        }
        if (trees.Count == 0)
            throw new FormatException("a collection holds at least one game tree");
        return trees;
    }

    /// <summary>Every line from the root to a leaf, as the values of the property asked for, in order.</summary>
    public static List<List<string>> Lines(GameTree tree, params string[] ids)
    {
        var lines = new List<List<string>>();
        Walk(tree, new List<string>(), lines, ids);
        return lines;
    }

    private static void Walk(GameTree t, List<string> above, List<List<string>> lines, string[] ids)
    {
        // A copy, because sibling branches start from the same list and must not see each other's
        // values. For "(;B[aa](;W[bb])(;W[cc]))" with ids B and W the lines are aa, bb and aa, cc.
        var here = new List<string>(above);
        foreach (var n in t.Sequence)
            foreach (var (id, values) in n.Properties)
                if (ids.Contains(id))
                    here.AddRange(values);
        // Only a leaf completes a line; a tree with children hands its values down instead.
        if (t.Children.Count == 0)
            lines.Add(here);
        foreach (var c in t.Children)
            Walk(c, here, lines, ids);
    }

    private static GameTree Tree(string s, ref int i)
    {
        Expect(s, ref i, '(');
        var seq = new List<Node>();
        Skip(s, ref i);
        while (i < s.Length && s[i] == ';')
        {
            seq.Add(NodeAt(s, ref i));
            Skip(s, ref i);
        }
        if (seq.Count == 0)
            throw new FormatException($"a game tree at {i} has no node");
        var children = new List<GameTree>();
        // Nested trees come after all of the nodes, so a ";" following a child ends this loop and
        // fails on the ")" expected below.
        while (i < s.Length && s[i] == '(')
        {
            children.Add(Tree(s, ref i));
            Skip(s, ref i);
        }
        Expect(s, ref i, ')');
        return new GameTree(seq, children);
    }

    private static Node NodeAt(string s, ref int i)
    {
        Expect(s, ref i, ';');
        var props = new List<(string, List<string>)>();
        Skip(s, ref i);
        // A node may have no properties at all. Lower case letters are not accepted: "GaMe[18]"
        // stops after "G", which then has no value and throws.
        while (i < s.Length && char.IsAsciiLetterUpper(s[i]))
        {
            int start = i;
            while (i < s.Length && char.IsAsciiLetterUpper(s[i]))
                i++;
            string id = s[start..i];
            var values = new List<string>();
            Skip(s, ref i);
            while (i < s.Length && s[i] == '[')
            {
                i++;
                var v = new System.Text.StringBuilder();
                // A backslash is dropped and the character after it is taken as it stands, so
                // "a\]b" gives "a]b" and does not end the value. The inner length check covers a
                // backslash at the very end of the text, where Expect then throws.
                while (i < s.Length && s[i] != ']')
                {
                    if (s[i] == '\\')
                        i++;
                    if (i < s.Length)
                        v.Append(s[i++]);
                }
                Expect(s, ref i, ']');
                values.Add(v.ToString());
                Skip(s, ref i);
            }
            if (values.Count == 0)
                throw new FormatException($"property {id} has no value");
            props.Add((id, values));
        }
        return new Node(props);
    }

    private static void Skip(string s, ref int i)
    {
        while (i < s.Length && char.IsWhiteSpace(s[i]))
            i++;
    }

    private static void Expect(string s, ref int i, char c)
    {
        if (i >= s.Length || s[i] != c)
            throw new FormatException($"expected '{c}' at {i}");
        i++;
    }
}
