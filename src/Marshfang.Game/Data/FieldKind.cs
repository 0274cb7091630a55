namespace Marshfang.Game;

internal enum FieldKind { Int32, Boolean, String, Record, Array }
