using System.Text.Json.Serialization;

namespace TinyQuest.Game;

/// <summary>
/// The reader of the spot-the-difference level file, made when the game is built: the stage's first load needs no
/// reflection over the level types (that took about 35 ms on the first switch to the stage). The same rules as the
/// serializer's defaults: property names as written, unknown ones ignored.
/// </summary>
[JsonSerializable(typeof(FindGameScript.Data))]
internal sealed partial class FindLevelJson : JsonSerializerContext;
