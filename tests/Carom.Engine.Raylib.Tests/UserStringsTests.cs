/*
 * Checks UserStrings.Read against the framework's own MetadataReader: for each path in Modules,
 * both must give the same non-empty string literals in the same order. Reference walks the
 * user-string heap to build the expected list, and the first test compares it with what Read
 * returns. The second test writes bytes that are no module to a temporary file and expects an
 * empty list, not an exception.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Carom.Engine.Raylib.Tests;

public sealed class UserStringsTests
{
    public static TheoryData<string> Modules => new()
    {
        // Plain IL, this module's literals (long ones and Chinese among them).
        typeof(UserStringsTests).Assembly.Location,
        // The engine, the runtime library (precompiled, with its own sections), a package.
        typeof(GlyphSet).Assembly.Location,
        typeof(object).Assembly.Location,
        typeof(Raylib_cs.Raylib).Assembly.Location,
    };

    [Theory]
    [MemberData(nameof(Modules))]
    public void Read_AnyModule_GivesTheLiteralsTheMetadataReaderGives(string path)
    {
        List<string> expected = Reference(path);
        // An empty expectation would let a reader that finds nothing pass.
        Assert.NotEmpty(expected);

        // Reference drops empty literals, so they are dropped here too; zero padding at the end of
        // the heap reads as empty strings and could make the lists differ.
        List<string> read = UserStrings.Read(path).FindAll(s => s.Length > 0);

        Assert.Equal(expected, read);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'M', (byte)'Z' })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Read_NotAModule_HasNoLiterals(byte[] bytes)
    {
        string path = Path.Combine(Path.GetTempPath(), "carom-literals-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, bytes);
        try
        {
            Assert.Empty(UserStrings.Read(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static List<string> Reference(string path)
    {
        using FileStream stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        MetadataReader metadata = pe.GetMetadataReader();
        var literals = new List<string>();
        // Offset 0 holds the heap's empty first entry, so the walk starts at 1; GetNextHandle
        // gives a nil handle after the last entry, which ends the loop.
        UserStringHandle handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            string literal = metadata.GetUserString(handle);
            if (literal.Length > 0)
            {
                literals.Add(literal);
            }

            handle = metadata.GetNextHandle(handle);
        }

        return literals;
    }
}
