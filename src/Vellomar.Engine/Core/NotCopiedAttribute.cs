namespace Vellomar.Engine;

/// <summary>A component field that copies do not take over: the copy keeps the field's initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;
