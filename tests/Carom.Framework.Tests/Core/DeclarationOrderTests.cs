/*
 * Tests that DeclarationOrder.Sort reorders a list of reflected members in place into the order of
 * their source. Fixture supplies real fields whose names are not in alphabetical order, and
 * Tokenless stands for members that have no metadata token, which must keep the order they came
 * in.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Reflection;
using Carom.Framework.Core;

namespace Carom.Framework.Tests.Core;

public sealed class DeclarationOrderTests
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sort_MembersInAnyOrder_AreInSourceOrder(bool reversed)
    {
        // Ordering by name gives Alpha, Mike, Zulu, and reversing gives Zulu, Mike, Alpha. Neither
        // is the expected Zulu, Alpha, Mike, so a Sort that did nothing would fail both cases.
        var fields = typeof(Fixture).GetFields(Declared).Where(f => !f.Name.Contains('<', StringComparison.Ordinal)).OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        if (reversed)
        {
            fields.Reverse();
        }

        DeclarationOrder.Sort(fields);

        Assert.Equal(["Zulu", "Alpha", "Mike"], fields.Select(f => f.Name));
    }

    [Fact]
    public void Sort_MembersWithoutTokens_KeepTheOrderListed()
    {
        // As reflection lists them in an executable compiled ahead of time: no metadata tokens.
        var members = new List<MemberInfo> { new Tokenless("B"), new Tokenless("A"), new Tokenless("C") };

        // B, A, C is neither ascending nor descending, so falling back to a sort by name would be
        // noticed.
        DeclarationOrder.Sort(members);

        Assert.Equal(["B", "A", "C"], members.Select(m => m.Name));
    }

    private sealed class Fixture
    {
        public int Zulu;
        public int Alpha;
        public int Mike;

        public override string ToString() => (Zulu + Alpha + Mike).ToString(CultureInfo.InvariantCulture);
    }

    private sealed class Tokenless(string name) : MemberInfo
    {
        public override Type? DeclaringType => typeof(Fixture);

        public override MemberTypes MemberType => MemberTypes.Field;

        public override string Name => name;

        public override Type? ReflectedType => typeof(Fixture);

        /// <summary>
        /// Reading the token throws, so Sort has to cope with that and must not let the exception
        /// out.
        /// </summary>
        public override int MetadataToken => throw new InvalidOperationException("There is no metadata token available for the given member.");

        public override object[] GetCustomAttributes(bool inherit) => [];

        public override object[] GetCustomAttributes(Type attributeType, bool inherit) => [];

        public override bool IsDefined(Type attributeType, bool inherit) => false;
    }
}
