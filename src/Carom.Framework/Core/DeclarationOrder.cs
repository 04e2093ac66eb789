using System;
using System.Collections.Generic;
using System.Reflection;

namespace Carom.Framework.Core;

/// <summary>
/// Puts the members one class declares in the order its source declares them (partial parts in
/// the order the compiler took its files), which reflection alone does not promise. Where the
/// runtime reads the program's own metadata (the shared runtime) that order is the members'
/// metadata tokens. An executable compiled ahead of time has no tokens: its reflection lists a
/// class's members from metadata the compiler wrote in token order, so there the listed order is
/// kept as it is. Both give the same order, so that what is ordered this way (saved items, a
/// view's members) is the same in either build.
/// </summary>
public static class DeclarationOrder
{
    /// <summary>Sorts <paramref name="members"/>, all declared by one class, into declaration order.</summary>
    public static void Sort<T>(List<T> members)
        where T : MemberInfo
    {
        ArgumentNullException.ThrowIfNull(members);
        if (members.Count < 2 || !members[0].HasMetadataToken())
        {
            return;
        }

        members.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
    }
}
