using System.Text.Json;
using Quorlin.Engine;

/// <summary>Writes and reads one object of a known type to a file.</summary>
public static class BinaryIO
{
    // Only the asked-for type is made from the file: a file cannot choose what gets built.
    public static void BinaryWrite<T>(string path, T objectToWrite)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        JsonSerializer.Serialize(stream, objectToWrite, JsonFields.FieldOptions);
    }

    public static T? BinaryRead<T>(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);
        return JsonSerializer.Deserialize<T>(stream, JsonFields.FieldOptions);
    }
}
