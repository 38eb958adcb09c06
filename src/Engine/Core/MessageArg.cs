namespace AlienBox.Engine;

/// <summary>The one optional argument of a message, kept unboxed where it can be.</summary>
public readonly struct MessageArg
{
    public readonly MessageArgKind Kind;
    public readonly object? Ref;
    public readonly int Int;
    public readonly float Float;

    private MessageArg(MessageArgKind kind, object? r, int i, float f) { Kind = kind; Ref = r; Int = i; Float = f; }

    public static MessageArg None => default;
    public static MessageArg Text(string s) => new(MessageArgKind.Text, s, 0, 0);
    public static MessageArg Object(SceneObject g) => new(MessageArgKind.Object, g, 0, 0);
    public static MessageArg Integer(int i) => new(MessageArgKind.Int, null, i, 0);

    public static MessageArg From(object? arg) => arg switch
    {
        null => new MessageArg(MessageArgKind.Other, null, 0, 0),
        string s => Text(s),
        SceneObject g => Object(g),
        int i => Integer(i),
        float f => new MessageArg(MessageArgKind.Float, null, 0, f),
        _ => new MessageArg(MessageArgKind.Other, arg, 0, 0),
    };

    public object? Boxed => Kind switch
    {
        MessageArgKind.Int => Int,
        MessageArgKind.Float => Float,
        _ => Ref,
    };

    public override string ToString() => Kind switch
    {
        MessageArgKind.None => "",
        MessageArgKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        MessageArgKind.Float => Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Ref?.ToString() ?? "null",
    };
}
