/*
 * Keeps the README table and the command line help in step with the word lists in Vocabulary.
 */
using Checkpoint.Desktop.Scenario;
using Checkpoint.Tests.Layout;

namespace Checkpoint.Tests.Scenario;

public class VocabularyTests
{
    [Fact]
    public void The_readme_lists_every_scenario_word_as_the_runner_describes_it()
    {
        // Contains compares exact text, so CRLF line endings from a checkout are turned into the
        // "\n" used by the table.
        var readme = SourceTree.Read("README.md").Replace("\r\n", "\n");
        var table = Vocabulary.MarkdownTable();
        Assert.True(readme.Contains(table), "README.md's table of scenario commands should read:\n" + table);
    }

    [Fact]
    public void Every_word_is_listed_once_and_help_names_them_all()
    {
        // The prefix lets a command and an expectation share a name without counting as a
        // duplicate.
        var names = Vocabulary.Commands.Select(w => w.Name).Concat(Vocabulary.Expectations.Select(w => "expect " + w.Name)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        var help = Checkpoint.Desktop.CommandLine.Usage;
        // "expect" itself is left out here; its words are checked in the next loop, by name only.
        foreach (var w in Vocabulary.Commands.Where(w => w.Name != "expect")) Assert.Contains(w.Usage, help);
        foreach (var w in Vocabulary.Expectations) Assert.Contains(w.Name, help);
    }
}
