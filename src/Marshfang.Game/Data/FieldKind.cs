/*
 * Tells schema-driven code which accessors and which file form a member needs.
 */
namespace Marshfang.Game.Data;

internal enum FieldKind { Int32, Boolean, String, Record, Array }
