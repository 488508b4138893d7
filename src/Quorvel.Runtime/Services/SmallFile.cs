using System.Text.Json.Nodes;

namespace Quorvel.Runtime;

/// <summary>
/// One small JSON file of the player's own beside the settings: read whole under a size bound, written in one
/// crash-safe step, set aside with a time stamp when it is not ours.
/// </summary>
public interface ISmallFile
{
    /// <summary>The file's text; null when there is none (or it was set aside).</summary>
    string? Read();

    /// <summary>Moves a file that is not ours aside, for a reason the log gives.</summary>
    void SetAside(string why);

    /// <summary>Stores the object; a failure is logged and remembered, never thrown.</summary>
    void Write(JsonObject value);

    /// <summary>Whether any write of this run has failed, so that the player can be told.</summary>
    bool SaveHasFailed { get; }
}

/// <summary>A small file kept in memory: for tests, and for a run without a data folder.</summary>
public sealed class MemorySmallFile(string? text = null) : ISmallFile
{
    public string? Text { get; private set; } = text;
    public int Writes { get; private set; }
    public string? SetAsideWhy { get; private set; }
    public bool Failing { get; set; }

    public string? Read() => Text;

    public void SetAside(string why)
    {
        SetAsideWhy = why;
        Text = null;
    }

    public void Write(JsonObject value)
    {
        Writes++;
        if (Failing)
        {
            SaveHasFailed = true;
            return;
        }
        Text = value.ToJsonString();
    }

    public bool SaveHasFailed { get; private set; }
}
