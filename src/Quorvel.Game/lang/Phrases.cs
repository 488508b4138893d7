namespace Quorvel.Game.lang;

/// <summary>Where a short line of instructions may break, so that it reads in whole phrases at any width and text size.</summary>
internal static class Phrases
{
    /// <summary>
    /// <paramref name="line"/> with the places marked where it may break (see the rich text's &lt;wbr&gt;): best
    /// between two instructions (at " · ", or after a 「・」 that ends one), else between the words of one (at an
    /// English space; after the particle 「で」, which tells how, before 「を」, which names what). Never inside a word,
    /// nor before a separator; a 「・」 between two keys (「LB・RB」) ends no instruction. The words stay as they are.
    /// </summary>
    public static string Mark(string line)
    {
        var marked = new System.Text.StringBuilder(line.Length + 64);
        var particle = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            marked.Append(c);
            if (i + 1 == line.Length)
                break;
            if (c == ' ' && line[i + 1] != '·')
                marked.Append(i > 0 && line[i - 1] == '·' ? "<wbr=3>" : "<wbr>");
            else if (c is 'で' or 'を')
            {
                marked.Append(c == 'で' ? "<wbr=2>" : "<wbr>");
                particle = true;
            }
            else if (c == '・' && particle)
            {
                marked.Append("<wbr=3>");
                particle = false;
            }
        }
        return marked.ToString();
    }
}
