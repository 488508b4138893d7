namespace Quorvel.Runtime;

/// <summary>The system's own voice: speaks a text in a language at a rate, cutting short what it was saying.</summary>
public interface ISpeaker
{
    /// <param name="languageCode">"ja" or "en".</param>
    /// <param name="rate">1 is the voice's usual pace; 0.5 to 2.</param>
    void Say(string text, string languageCode, float rate);

    /// <summary>True once a text could not be spoken because the system has no voice to speak it.</summary>
    bool Missing { get; }
}

/// <summary>Keeps what it is asked to say, for tests and for runs without a voice.</summary>
public sealed class RecordingSpeaker(bool missing = false) : ISpeaker
{
    private readonly List<(string text, string language, float rate)> said = new();

    public IReadOnlyList<(string text, string language, float rate)> Said => said;

    public void Say(string text, string languageCode, float rate) => said.Add((text, languageCode, rate));

    public bool Missing { get; } = missing;
}
