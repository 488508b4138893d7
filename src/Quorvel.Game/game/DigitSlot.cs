using Quorvel.Runtime;

namespace Quorvel.Game.game;

/// <summary>The objects of one digit slot: the digit, and the placeholder bar shown while it is empty.</summary>
internal sealed record DigitSlot(Text Digit, GameObject Placeholder);
