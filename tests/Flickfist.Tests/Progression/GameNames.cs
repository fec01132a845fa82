extern alias reference;
using System.Runtime.Serialization;
using Flickfist.Game;
using RefAccount = reference::AccountData;
using RefPlace = reference::Place;
using RefUpgrade = reference::UpgradeType;

namespace Flickfist.Tests.Progression;

/// <summary>
/// Maps the type names a file of ours carries (the game's library) onto the stand-in records, so the binary
/// formatter can read a save the game wrote. Compiled into the bench too, which reads the same files.
/// </summary>
internal sealed class GameNames : SerializationBinder
{
    private readonly Dictionary<string, Type> _types = new();

    public GameNames()
    {
        Type[] closure =
        [
            typeof(RefAccount), typeof(RefPlace), typeof(RefUpgrade), typeof(RefPlace[]), typeof(List<RefPlace>),
            typeof(Dictionary<RefUpgrade, int>), typeof(KeyValuePair<RefUpgrade, int>),
            typeof(KeyValuePair<RefUpgrade, int>[]), EqualityComparer<RefUpgrade>.Default.GetType(),
        ];
        foreach (var type in closure) _types[NameOf(type)] = type;
    }

    // Anything else (System.Int32 and the like) the formatter finds by itself.
    public override Type? BindToType(string assemblyName, string typeName) => _types.GetValueOrDefault(typeName);

    private static string NameOf(Type type)
    {
        if (type.IsArray) return NameOf(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.FullName!;
        var arguments = type.GetGenericArguments().Select(a =>
            $"[{NameOf(a)}, {(a.Assembly == typeof(object).Assembly ? SaveFileWriter.SystemLibrary : SaveFileWriter.GameLibrary)}]");
        return type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", arguments) + "]";
    }
}
