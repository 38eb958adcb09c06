/*
 * Carries at most one value with a message as a tagged struct. Kind says which field holds the
 * value, so an int or float is only boxed when Boxed is read or a method takes it. The factories
 * set Kind and its field together, and the message bus picks a method by that Kind.
 */
namespace AlienBox.Engine;

/// <summary>The one optional argument of a message, kept unboxed where it can be.</summary>
public readonly struct MessageArg
{
    public readonly MessageArgKind Kind;
    public readonly object? Ref;
    public readonly int Whole;
    public readonly float Number;

    private MessageArg(MessageArgKind kind, object? r, int i, float f) { Kind = kind; Ref = r; Whole = i; Number = f; }

    /// <summary>
    /// The default struct serves here because None is the first member of MessageArgKind, with
    /// value 0.
    /// </summary>
    public static MessageArg None => default;
    public static MessageArg Of(string s) => new(MessageArgKind.Text, s, 0, 0);
    public static MessageArg Of(SceneObject g) => new(MessageArgKind.SceneObject, g, 0, 0);
    public static MessageArg Of(int i) => new(MessageArgKind.Whole, null, i, 0);
    public static MessageArg Of(float f) => new(MessageArgKind.Number, null, 0, f);

    /// <summary>
    /// A null becomes Other with a null Ref, not None, so it still counts as an argument and can
    /// match a one-parameter method.
    /// </summary>
    public static MessageArg From(object? arg) => arg switch
    {
        null => new MessageArg(MessageArgKind.Other, null, 0, 0),
        string s => Of(s),
        SceneObject g => Of(g),
        int i => Of(i),
        float f => Of(f),
        _ => new MessageArg(MessageArgKind.Other, arg, 0, 0),
    };

    public object? Boxed => Kind switch
    {
        MessageArgKind.Whole => Whole,
        MessageArgKind.Number => Number,
        _ => Ref,
    };

    public override string ToString() => Kind switch
    {
        MessageArgKind.None => "",
        MessageArgKind.Whole => Whole.ToString(System.Globalization.CultureInfo.InvariantCulture),
        MessageArgKind.Number => Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Ref?.ToString() ?? "null",
    };
}
