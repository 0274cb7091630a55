/*
 * Gives the byte codes for the two primitive types, Boolean and Int32.
 */
namespace Marshfang.Game.Data;

internal enum PrimitiveType : byte
{
    Boolean = 1,
    Int32 = 8,
}
