using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace GamePlay.Game.Player;

/// <summary>
/// The player data's JSON values, added to the preference stores' type information before the
/// data loads: the saved lists of levels (balls, obstacles). Default options, the texts saves
/// already hold.
/// </summary>
[JsonSerializable(typeof(List<int>))]
internal sealed partial class PlayerDataJsonContext : JsonSerializerContext
{
}
