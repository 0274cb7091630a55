namespace Marshfang.Platform.Content;

/// <summary>Marks a public field that content files must not set (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }
