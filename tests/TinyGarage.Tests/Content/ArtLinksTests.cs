/*
 * Holds each .svg under the content folder's art to two checks, one test case a file. Patterns run
 * over the raw text first, so a reference is found wherever it stands, even in a comment or a
 * style. SvgCheck then reads the same file and must give a size above zero.
 */
using System.Text.RegularExpressions;
using TinyGarage.Platform.Content;
using TinyGarage.Tests.Support;

namespace TinyGarage.Tests.Content;

/// <summary>Every picture under content/art refers only to its own parts: nothing it draws comes from elsewhere.</summary>
public partial class ArtLinksTests
{
    /// <summary>
    /// Ordinal order keeps the list of cases the same on each machine, whatever order the disk
    /// gives.
    /// </summary>
    public static TheoryData<string> SvgFiles() => new(
        Directory.GetFiles(Path.Combine(TestGame.ContentRoot, "art"), "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(TestGame.ContentRoot, f))
            .Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(SvgFiles))]
    public void The_picture_links_nothing_outside_itself_and_passes_the_loaders_check(string file)
    {
        string path = Path.Combine(TestGame.ContentRoot, file);
        string text = File.ReadAllText(path);

        // Group 2 is the value between the quotes: href="#wheel" passes, href="wheel.svg" fails.
        // An xlink:href matches too, since a word starts after the colon.
        foreach (Match link in Link().Matches(text))
            Assert.True(link.Groups[2].Value.StartsWith('#'), $"{file}: {link.Value}");
        foreach (Match url in Url().Matches(text))
            Assert.True(url.Groups[1].Value.Trim(' ', '"', '\'').StartsWith('#'), $"{file}: {url.Value}");
        Assert.DoesNotMatch(@"(?i)@import|@font-face|<!DOCTYPE|<!ENTITY|<\?xml-stylesheet|xml:base", text);
        // Namespace names are names, not links: the only address a picture holds.
        Assert.DoesNotMatch(@"(?i)(https?|file|data|ftp):", Namespace().Replace(text, ""));

        var size = SvgCheck.Read(path, file);
        Assert.True(size.X > 0 && size.Y > 0);
    }

    [GeneratedRegex(@"(?i)\b(href|src)\s*=\s*[""']([^""']*)[""']")]
    private static partial Regex Link();

    [GeneratedRegex(@"(?i)url\s*\(([^)]*)\)")]
    private static partial Regex Url();

    [GeneratedRegex(@"http://www\.w3\.org/(2000/svg|1999/xlink|XML/1998/namespace)")]
    private static partial Regex Namespace();
}
