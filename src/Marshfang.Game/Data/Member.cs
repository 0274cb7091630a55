/*
 * Wraps typed accessors of one record class in delegates that take object, so code holding only a
 * FieldSchema can read and write a record; the casts run at each access, so a record of another
 * class throws there.
 */
namespace Marshfang.Game.Data;

/// <summary>Builds the members of record class <typeparamref name="T"/> with their accessors.</summary>
internal static class Member<T> where T : class
{
    /// <summary>
    /// Class stays None, and accessors of other kinds stay null, so callers switch on Kind first.
    /// </summary>
    public static FieldSchema Int(string name, Func<T, int> get, Action<T, int> set) =>
        new(name, FieldKind.Int32) { GetInt = o => get((T)o), SetInt = (o, v) => set((T)o, v) };

    public static FieldSchema Bool(string name, Func<T, bool> get, Action<T, bool> set) =>
        new(name, FieldKind.Boolean) { GetBool = o => get((T)o), SetBool = (o, v) => set((T)o, v) };

    public static FieldSchema String(string name, Func<T, string?> get, Action<T, string?> set) =>
        new(name, FieldKind.String) { GetString = o => get((T)o), SetString = (o, v) => set((T)o, v) };

    /// <summary>
    /// The class must match TRecord, since the writer takes the type name and layout from it; null
    /// passes the cast.
    /// </summary>
    public static FieldSchema Record<TRecord>(string name, SaveClass cls, Func<T, TRecord?> get, Action<T, TRecord?> set) where TRecord : class =>
        new(name, FieldKind.Record, cls) { GetObject = o => get((T)o), SetObject = (o, v) => set((T)o, (TRecord?)v) };

    /// <summary>
    /// Takes the element's class, not the array's; an object[] fails the cast even when its entries
    /// fit.
    /// </summary>
    public static FieldSchema Array<TElement>(string name, SaveClass element, Func<T, TElement?[]?> get, Action<T, TElement?[]?> set) where TElement : class =>
        new(name, FieldKind.Array, element) { GetObject = o => get((T)o), SetObject = (o, v) => set((T)o, (TElement?[]?)v) };
}
