namespace Marshfang.Game;

/// <summary>Marks the constructors that leave a record empty for a reader to fill in.</summary>
internal readonly struct RecordShell { }
