/*
 * Checks how ContentTypes.Find turns a class name from a content file into a type. The caller
 * passes the base type it needs, and on failure gets null plus a problem text instead of an
 * exception. Candidates come from assemblies that build on the engine, so platform and third-party
 * classes stay out of reach even by full name.
 */
using System;
using Carom.Engine.Content;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Content;

/// <summary>Content files name the program's classes; the platform's are never candidates.</summary>
public sealed class ContentTypesTests
{
    [Theory]
    [InlineData("ContentTypesProbe")]
    [InlineData("Carom.Engine.Tests.Content.ContentTypesProbe")]
    public void Find_AProgramComponent_ByShortOrFullName(string name)
    {
        // The short name and the name with its namespace must lead to the same type, and success
        // leaves the problem null.
        Assert.Equal(typeof(ContentTypesProbe), ContentTypes.Find(name, typeof(Component), out string? problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("System.Text.StringBuilder")]
    [InlineData("StringBuilder")]
    [InlineData("System.Object")]
    [InlineData("Microsoft.Win32.SafeHandles.SafeFileHandle")]
    public void Find_APlatformClass_IsNotFound(string name)
    {
        // With object as the base type every class would be of the right kind, so only the choice
        // of candidates can turn these names down.
        Assert.Null(ContentTypes.Find(name, typeof(object), out string? problem));
        Assert.Contains("is named \"" + name + "\"", problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("StbImageSharp.ImageResult")]
    [InlineData("NAudio.Wave.WaveFormat")]
    [InlineData("CsCheck.Gen")]
    public void Find_AClassOfAPackageThatDoesNotBuildOnTheEngine_IsNotFound(string name)
    {
        // The package is loaded (the engine's codecs, this test's generators): only its classes are not listed.
        Assert.NotNull(typeof(StbImageSharp.ImageResult).Assembly);
        Assert.NotNull(typeof(CsCheck.Gen).Assembly);
        Assert.NotNull(typeof(NAudio.Wave.WaveFormat).Assembly);
        Assert.Null(ContentTypes.Find(name, typeof(object), out string? problem));
        Assert.Contains("is named \"" + name + "\"", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Find_AClassOfTheWrongKind_IsNotFound()
    {
        Assert.Null(ContentTypes.Find("ContentTypesProbe", typeof(Transform), out string? problem));
        // The message names the kind that was asked for, not the kind the class really is.
        Assert.Equal("no Transform class is named \"ContentTypesProbe\"", problem);
    }
}
