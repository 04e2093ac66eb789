using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Content;

/// <summary>A component only the content-type tests name.</summary>
public sealed class ContentTypesProbe : Behaviour
{
}
