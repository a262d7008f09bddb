/*
 * Separates two questions about a world's name: whether a player may use it, and which folder it
 * gets. Problem answers the first with null or a reason, and FolderFor the second by cleaning the
 * name and steering round folders already taken. A valid name need not survive as a folder name:
 * ".." is accepted as a name but stored under "world".
 */
using Blockhold.Game.Saves;

namespace Blockhold.Game.Tests.Saves;

public class WorldNamesTests
{
    /// <summary>
    /// Separators turn into underscores and leading ones drop off, so "../../etc" leaves "etc".
    /// Windows device names gain an underscore in either case, and a name with nothing usable left
    /// becomes "world".
    /// </summary>
    [Theory]
    [InlineData("..", "world")]
    [InlineData(".", "world")]
    [InlineData("a/b", "a_b")]
    [InlineData("a\\b", "a_b")]
    [InlineData("../../etc", "etc")]
    [InlineData("CON", "CON_")]
    [InlineData("con", "con_")]
    [InlineData("LPT9", "LPT9_")]
    [InlineData("NUL.txt", "NUL_txt")]
    [InlineData("My World", "My_World")]
    [InlineData("🏔🏔", "world")]
    [InlineData("Käse 🏔 Berg", "Käse_Berg")]
    [InlineData("Москва", "Москва")]
    [InlineData("-rf", "rf")]
    public void A_hostile_name_becomes_a_plain_folder_name(string name, string folder)
    {
        string made = WorldNames.FolderFor(name, []);
        Assert.Equal(folder, made);
        // Equal when the result is one path segment. The next check names the backslash and colon
        // outright, since not every platform treats them as separators.
        Assert.Equal(made, Path.GetFileName(made));
        Assert.DoesNotContain(made, c => c is '/' or '\\' or ':' or '.' || char.IsControl(c));
    }

    [Fact]
    public void A_long_name_is_capped_and_two_worlds_of_one_name_get_apart()
    {
        string longName = new('x', 300);
        string first = WorldNames.FolderFor(longName, []);
        Assert.Equal(WorldNames.MaxFolderLength, first.Length);
        // The suffix is added after the cap, so a second folder is two characters longer than
        // MaxFolderLength.
        string second = WorldNames.FolderFor(longName, [first]);
        string third = WorldNames.FolderFor(longName, [first, second]);
        Assert.Equal(first + "-2", second);
        Assert.Equal(first + "-3", third);
        // file systems that ignore case would see one folder
        Assert.Equal("Home-2", WorldNames.FolderFor("Home", ["home"]));
    }

    [Theory]
    [InlineData("", "needs a name")]
    [InlineData("   ", "only spaces")]
    [InlineData("tab\there", "control characters")]
    [InlineData("line\nbreak", "control characters")]
    public void A_name_that_is_no_name_is_refused_with_the_reason(string name, string reason)
    {
        Assert.Contains(reason, WorldNames.Problem(name));
    }

    [Fact]
    public void The_length_limit_counts_characters_as_a_player_does()
    {
        // Null means accepted, so 64 is the last length allowed and 65 the first refused.
        Assert.Null(WorldNames.Problem(new string('a', 64)));
        Assert.Contains("64", WorldNames.Problem(new string('a', 65)));
        // 64 emoji are 128 UTF-16 units but 64 characters
        Assert.Null(WorldNames.Problem(string.Concat(Enumerable.Repeat("🏔", 64))));
    }

    [Theory]
    [InlineData("Москва")]
    [InlineData("城堡")]
    [InlineData("🏔 peak")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("v1.2")]
    public void Other_scripts_emoji_slashes_and_dots_are_valid_names(string name) => Assert.Null(WorldNames.Problem(name));
}
