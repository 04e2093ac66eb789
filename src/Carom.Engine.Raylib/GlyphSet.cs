using System;
using System.Collections.Generic;
using System.IO;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Carom.Engine.Raylib;

/// <summary>
/// The characters a program can show, so that its font atlases hold those and no others: the
/// printable ASCII range (numbers, names and typed commands), every character of every text file
/// under a content folder (with JSON's \uXXXX escapes decoded), and every character of the string
/// literals compiled into the given modules (except tables packed into strings, which hold control
/// characters). Files holding a zero byte (pictures, sounds) are not
/// text and are skipped. Control characters (line breaks included) and noncharacters are never glyphs.
/// </summary>
public static class GlyphSet
{
    /// <summary>
    /// The file, beside an executable compiled ahead of time, that lists the characters of its
    /// modules' string literals: such an executable has no module files to read them from, so the
    /// publish writes them (see <see cref="WriteLiterals"/>) from the modules it compiled.
    /// </summary>
    public const string LiteralsFileName = "literal-glyphs.txt";

    /// <summary>The codepoints, in ascending order, of the texts under <paramref name="contentFolder"/> and in <paramref name="modules"/>.</summary>
    public static int[] Gather(string? contentFolder, IEnumerable<Assembly> modules) => Gather(contentFolder, modules, literalsFile: null);

    /// <summary>
    /// The codepoints, in ascending order, of the texts under <paramref name="contentFolder"/> and
    /// in <paramref name="modules"/>; the literals of a module that has no file of its own (all of
    /// them, in an executable compiled ahead of time) come from <paramref name="literalsFile"/>, a
    /// list <see cref="WriteLiterals"/> wrote. When that list is needed and cannot be read, its
    /// characters are missing (logged once); the rest is gathered as usual.
    /// </summary>
    public static int[] Gather(string? contentFolder, IEnumerable<Assembly> modules, string? literalsFile)
    {
        ArgumentNullException.ThrowIfNull(modules);
        var set = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++)
        {
            set.Add(c);
        }

        if (contentFolder is not null && Directory.Exists(contentFolder))
        {
            foreach (string file in Directory.EnumerateFiles(contentFolder, "*", SearchOption.AllDirectories))
            {
                AddTextFile(set, file);
            }
        }

        bool withoutFile = false;
        foreach (Assembly module in modules)
        {
            withoutFile |= !AddLiterals(set, module);
        }

        if (withoutFile && literalsFile is not null)
        {
            AddLiteralList(set, literalsFile);
        }

        return [.. set];
    }

    /// <summary>
    /// Writes the codepoints of the string literals of <paramref name="modules"/> (read from their
    /// files) to <paramref name="file"/>, ascending, one hexadecimal number a line: what
    /// <see cref="Gather(string?, IEnumerable{Assembly}, string?)"/> reads for modules without files.
    /// </summary>
    public static void WriteLiterals(string file, IEnumerable<Assembly> modules)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(modules);
        var set = new SortedSet<int>();
        foreach (Assembly module in modules)
        {
            if (!AddLiterals(set, module))
            {
                throw new InvalidOperationException($"The module {module.GetName().Name} has no file to read its literals from.");
            }
        }

        var text = new System.Text.StringBuilder();
        foreach (int codepoint in set)
        {
            text.Append(codepoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        }

        File.WriteAllText(file, text.ToString());
    }

    /// <summary>
    /// The modules a program is made of: <paramref name="entry"/> and every module it references,
    /// directly or not, whose name starts with one of <paramref name="prefixes"/>. An executable
    /// compiled ahead of time cannot list references, but has every module loaded: there they are
    /// the loaded modules of those names.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "References are listed only where the program runs from module files; compiled ahead of time, the loaded modules are taken instead.")]
    public static List<Assembly> ModulesOf(Assembly entry, params string[] prefixes)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var found = new List<Assembly> { entry };
        var seen = new HashSet<string>(StringComparer.Ordinal) { entry.GetName().Name ?? string.Empty };
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            foreach (Assembly loaded in AppDomain.CurrentDomain.GetAssemblies())
            {
                string name = loaded.GetName().Name ?? string.Empty;
                if (Array.Exists(prefixes, p => name.StartsWith(p, StringComparison.Ordinal)) && seen.Add(name))
                {
                    found.Add(loaded);
                }
            }

            return found;
        }

        for (int i = 0; i < found.Count; i++)
        {
            foreach (AssemblyName reference in found[i].GetReferencedAssemblies())
            {
                string name = reference.Name ?? string.Empty;
                if (!Array.Exists(prefixes, p => name.StartsWith(p, StringComparison.Ordinal)) || !seen.Add(name))
                {
                    continue;
                }

                try
                {
                    found.Add(Assembly.Load(reference));
                }
                catch (FileNotFoundException)
                {
                    // A reference the program never ships cannot show anything.
                }
            }
        }

        return found;
    }

    /// <summary>Adds the characters of <paramref name="text"/>, decoding \uXXXX escapes.</summary>
    internal static void AddText(ISet<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 5 < text.Length && text[i + 1] == 'u' && TryHex(text.AsSpan(i + 2, 4), out int escaped))
            {
                AddCodepoint(set, escaped);
            }

            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                AddCodepoint(set, char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
                continue;
            }

            AddCodepoint(set, text[i]);
        }
    }

    private static void AddTextFile(ISet<int> set, string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        ReadOnlySpan<byte> rest = bytes;
        if (rest.IndexOf((byte)0) >= 0)
        {
            return;
        }

        // Printable ASCII is always in the set: only escapes and other characters need decoding.
        while (true)
        {
            int at = rest.IndexOfAnyInRange((byte)0x80, (byte)0xFF);
            int escape = rest.IndexOf("\\u"u8);
            if (at < 0 && escape < 0)
            {
                return;
            }

            if (escape >= 0 && (at < 0 || escape < at))
            {
                if (rest.Length >= escape + 6 && TryHex(rest.Slice(escape + 2, 4), out int escaped))
                {
                    AddCodepoint(set, escaped);
                }

                rest = rest[(escape + 2)..];
                continue;
            }

            System.Buffers.OperationStatus status = System.Text.Rune.DecodeFromUtf8(rest[at..], out System.Text.Rune rune, out int used);
            if (status == System.Buffers.OperationStatus.Done)
            {
                AddCodepoint(set, rune.Value);
            }

            rest = rest[(at + Math.Max(1, used))..];
        }
    }

    // False for a module without a file of its own to read.
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "A module without a file gives an empty location, which is how its literals are known to come from the shipped list.")]
    private static bool AddLiterals(ISet<int> set, Assembly module)
    {
        if (string.IsNullOrEmpty(module.Location))
        {
            return false;
        }

        foreach (string literal in UserStrings.Read(module.Location))
        {
            if (!IsData(literal))
            {
                AddText(set, literal);
            }
        }

        return true;
    }

    private static void AddLiteralList(ISet<int> set, string file)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Carom.Engine.Platform.EngineLog.Warning("The characters of the program's texts could not be read from " + file + " (" + e.Message + "); those not in the content are missing from the fonts.");
            return;
        }

        foreach (string line in lines)
        {
            if (TryHex(line.AsSpan().Trim(), out int codepoint))
            {
                AddCodepoint(set, codepoint);
            }
        }
    }

    /// <summary>
    /// True for a literal that holds control characters other than tab and line breaks, or
    /// noncharacters: a table the compiler or a generator packed into a string, never shown.
    /// </summary>
    private static bool IsData(string literal)
    {
        foreach (char c in literal)
        {
            if ((c < 0x20 && c is not '\t' and not '\n' and not '\r') || c is '\uFFFE' or '\uFFFF')
            {
                return true;
            }
        }

        return false;
    }

    private static void AddCodepoint(ISet<int> set, int codepoint)
    {
        // Not control characters, surrogates, the byte-order mark or the noncharacters.
        if (codepoint >= 0x20 && !(codepoint is >= 0x7F and < 0xA0) && !(codepoint is >= 0xD800 and <= 0xDFFF)
            && codepoint != 0xFEFF && !(codepoint is >= 0xFDD0 and <= 0xFDEF) && (codepoint & 0xFFFE) != 0xFFFE && codepoint <= 0x10FFFF)
        {
            set.Add(codepoint);
        }
    }

    private static bool TryHex(ReadOnlySpan<byte> digits, out int value) =>
        int.TryParse(digits, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out value);

    private static bool TryHex(ReadOnlySpan<char> digits, out int value) =>
        int.TryParse(digits, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out value);
}
