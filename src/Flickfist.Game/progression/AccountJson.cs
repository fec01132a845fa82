using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Flickfist.Game;

/// <summary>The account as indented JSON, for looking at a save file from the command line.</summary>
public static class AccountJson
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        // Shown on a terminal, never embedded in a page: keep names readable as typed.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Keys in field order; upgrades in the map's entry order, the leaderboard in its order.</summary>
    public static string Render(AccountData account)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString("Name", account.Name);
            json.WriteNumber("Currency", account.Currency);
            json.WriteNumber("Trophy", account.Trophy);
            json.WriteNumber("Games", account.Games);
            json.WriteBoolean("Vibrate", account.Vibrate);
            json.WriteBoolean("Sound", account.Sound);
            json.WriteStartObject("Upgrades");
            foreach (var (kind, level) in account.Upgrades) json.WriteNumber(kind.ToString(), level);
            json.WriteEndObject();
            json.WriteNumber("Rank", account.Rank);
            json.WriteStartArray("Leaderboard");
            foreach (var place in account.Leaderboard)
            {
                json.WriteStartObject();
                json.WriteString("Name", place.Name);
                json.WriteNumber("Trophy", place.Trophy);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
