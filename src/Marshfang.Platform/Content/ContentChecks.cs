namespace Marshfang.Platform.Content;

/// <summary>A field content files must give: an object that leaves it out is refused (its default would pass unseen).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredFieldAttribute : Attribute { }

/// <summary>
/// A string field that names a scene (one added or loaded later): the scene must exist and its files must read,
/// checked when the field is set, so a missing or broken scene stops the load that names it instead of a later one.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneNameAttribute : Attribute { }

/// <summary>
/// A component whose fields must agree with each other in ways one field's own check cannot see (a table's keys
/// unique, say). Called once all its fields are set from a content file; a fault throws through
/// <see cref="ContentCheck.Fail"/>.
/// </summary>
public interface ICheckedContent
{
    void CheckContent(ContentCheck check);
}

/// <summary>Where a component's fields came from, to name the file and the JSON path of a fault.</summary>
public readonly struct ContentCheck
{
    private readonly string _file;
    private readonly string _path;

    internal ContentCheck(string file, string path)
    {
        _file = file;
        _path = path;
    }

    /// <summary>A fault at <paramref name="field"/> (a path below the component's fields: "Activity[2].LevelIndex").</summary>
    public ContentException Fail(string field, string problem) =>
        new(_file, string.IsNullOrEmpty(field) ? _path : _path + "." + field, problem);
}
