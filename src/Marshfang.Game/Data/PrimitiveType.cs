namespace Marshfang.Game;

internal enum PrimitiveType : byte
{
    Boolean = 1,
    Int32 = 8,
}
