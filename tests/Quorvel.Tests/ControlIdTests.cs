/*
 * Collects the id of every button in both scenes and holds the alias table and the README against
 * that list. Each scene is loaded into a game of its own and its object tree is walked from the
 * roots, persistent ones included. The last test presses a control by its old name to show that
 * input resolves aliases.
 */
using System.Text.RegularExpressions;
using Quorvel.Game;
using Quorvel.Runtime;

namespace Quorvel.Tests;

/// <summary>Controls are pressed by the ids given where they are bound, or by the old names of the one alias table.</summary>
public class ControlIdTests
{
    /// <summary>Every control of both scenes, hidden ones included: its path and its id.</summary>
    internal static List<(string path, string id)> AllControls()
    {
        var found = new List<(string, string)>();
        foreach (var scene in new[] { GameSetup.TitleScene, GameSetup.MainScene })
        {
            // Persistent objects are walked once per scene, so an id can appear twice in the
            // result; callers reduce it to distinct ids.
            var g = new TestGame().Load(scene);
            foreach (var root in g.Scene.Roots.Concat(g.Engine.Scenes.Persistent.Roots))
                Walk(root, found);
        }
        return found;
    }

    private static void Walk(GameObject o, List<(string, string)> into)
    {
        if (o.GetComponent<Button>() is { } b)
            into.Add((o.Path, b.Id));
        // Descends without asking whether an object is active, which is how controls in closed
        // panels are found.
        foreach (var child in o.Children)
            Walk(child, into);
    }

    [Fact]
    public void Every_alias_stands_for_a_control_that_is_there_and_no_control_takes_an_alias_as_its_id()
    {
        var ids = AllControls().Select(c => c.id).ToHashSet();
        var aliases = new TestGame().Engine.Input.Aliases;
        // With an empty table the loop below would pass without checking anything.
        Assert.NotEmpty(aliases);
        foreach (var (alias, id) in aliases)
        {
            Assert.True(ids.Contains(id), $"the alias {alias} stands for {id}, which no control has");
            Assert.False(ids.Contains(alias), $"{alias} is an alias and a control's id at once");
        }
    }

    [Fact]
    public void The_readme_lists_every_id_and_every_alias()
    {
        var readme = File.ReadAllText(Path.Combine(TestGame.RepoRoot, "README.md"));
        var section = readme[readme.IndexOf("### Control ids", StringComparison.Ordinal)..];
        // The space after the two hashes keeps deeper headings inside the section. A second-level
        // heading must follow it, or the slice throws.
        section = section[..section.IndexOf("\n## ", StringComparison.Ordinal)];
        // Matches only letters, underscores and dots between backticks, so an id with a digit
        // would be reported missing even when listed.
        var listed = Regex.Matches(section, "`([A-Za-z_.]+)`").Select(m => m.Groups[1].Value).ToHashSet();
        var missing = AllControls().Select(c => c.id).Concat(new TestGame().Engine.Input.Aliases.Keys)
            .Concat(["TapClose", "TapLearnMore"]).Distinct().Where(id => !listed.Contains(id)).ToList();
        Assert.True(missing.Count == 0, "not in the README's list of control ids: " + string.Join(", ", missing));
    }

    [Fact]
    public void An_old_name_presses_the_control_its_id_names()
    {
        var g = new TestGame().Load(GameSetup.MainScene);
        g.Step(60);
        Assert.Equal(g.Engine.Input.ControlsFor("TapHint"), g.Engine.Input.ControlsFor("StartHintPack"));
        // Rules out that the two lookups above were equal only because both found nothing.
        Assert.Single(g.Engine.Input.ControlsFor("StartHintPack"));
        Assert.True(g.Press("StartHintPack"));
        Assert.True(g.Find("hintPack").ActiveSelf);
    }
}
