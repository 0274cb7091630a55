namespace Marshfang.Game.Data;

/// <summary>Marks the constructors that leave a record empty for a reader to fill in.</summary>
internal readonly struct RecordShell { }
