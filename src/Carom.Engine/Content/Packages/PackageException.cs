using System;

namespace Carom.Engine.Content.Packages;

/// <summary>A content package, its manifest or one of its files is unusable; the message says which and why.</summary>
public sealed class PackageException : Exception
{
    public PackageException(string message)
        : base(message)
    {
    }

    public PackageException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public PackageException()
    {
    }
}
