using System.Text;
using Quorvel.Game.foundation;
using Quorvel.Runtime;

namespace Quorvel.Game.title;

/// <summary>
/// Opens a title label with a few strings of random letters, then its real text, then (unless
/// <see cref="isTovari"/>) fills the image under it; afterwards the component removes itself.
/// </summary>
public sealed class TitleTextPackManager : Component
{
    private const string Letters = "abcdefghijklmnopqrstuvwxyz";

    /// <summary>UTF-16 units of the label's text, markup tags included.</summary>
    public int length_text;
    public string text = "";
    public Text textmesh = null!;
    /// <summary>Ends as soon as the real text is back, with no fill of the image under the label.</summary>
    public bool isTovari;
    public int number;
    public int number_max = 5;
    /// <summary>The real text when the scramble ends, in the language being played then; the text it began with if null.</summary>
    public Func<string>? finalText;

    protected override void Start()
    {
        textmesh = GameObject.Get<Text>();
        text = textmesh.Content;
        length_text = text.Length;
        RandomText();
    }

    // The first string is shown before the count is compared, so there is always at least one.
    private void RandomText()
    {
        textmesh.Content = GenerateString();
        StartCoroutine(Util.DelayMethod(0.05f, () =>
        {
            number++;
            if (number < number_max)
                RandomText();
            else
                DoLastMehod();
        }));
    }

    private string GenerateString()
    {
        var random = Engine.Platform.Random;
        var sb = new StringBuilder(length_text);
        for (var i = 0; i < length_text; i++)
            sb.Append(Letters[random.Range(0, Letters.Length)]);
        return sb.ToString();
    }

    private void DoLastMehod()
    {
        textmesh.Content = finalText?.Invoke() ?? text;
        if (isTovari)
        {
            DestroySelf();
            return;
        }
        var image = GameObject.Child("Image").Get<Image>();
        StartCoroutine(Util.DelayMethod(0.4f, () => image.DOFillAmount(1, 1f).OnComplete(DestroySelf)));
    }
}
