/*
 * Holds three descriptions of the same records against each other: the record classes in the app's
 * assembly, the key lists of the schema, and the JSON a running content server sends. The first
 * test needs no server and compares the classes with the schema by reflection. The second starts a
 * server, asks for each list endpoint and the share text in six languages, and walks the replies
 * down through nested lists. Key order counts in both, so a key added or moved in the schema has
 * to move in the class and in the content as well.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Kelmoor.ContentServer;

namespace Kelmoor.Tests.Content;

/// <summary>The app's records, the server's schema and the demo content, checked against one another once.</summary>
public class RecordKeysTests
{
    private static readonly string[] Languages = ["1", "2", "3", "4", "5", "6"];

    /// <summary>The JSON keys a record class reads and writes, in declaration order.</summary>
    private static List<FieldInfo> KeyFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() == null)
            .OrderBy(f => f.MetadataToken)
            .ToList();

    [Fact]
    public void Every_record_class_declares_exactly_the_schema_keys_in_order_with_the_same_nested_records()
    {
        foreach (var (name, shape) in ContentSchema.Records)
        {
            // ApiData serves to find the assembly. The lookup uses the namespace Kelmoor, so a
            // record class placed in a nested namespace comes back as null and fails the next
            // assertion.
            var type = typeof(ApiData).Assembly.GetType("Kelmoor." + name);
            Assert.True(type != null, "no record class " + name);
            var fields = KeyFields(type!);
            Assert.Equal(shape.Keys, fields.Select(f => f.Name));
            foreach (var f in fields)
            {
                if (shape.Lists.TryGetValue(f.Name, out var element))
                {
                    // IsGenericType has to come first, because GetGenericTypeDefinition throws on
                    // a type that is not generic.
                    Assert.True(f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>), $"{name}.{f.Name} is a list");
                    Assert.Equal(element, f.FieldType.GetGenericArguments()[0].Name);
                }
                else
                {
                    Assert.True(f.FieldType == typeof(string), $"{name}.{f.Name} holds text");
                }
            }
        }
    }

    [Fact]
    public async Task The_demo_content_sends_exactly_the_schema_keys_in_order_for_every_record_in_every_language()
    {
        await using var server = await ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false });
        using var client = new HttpClient();
        var seen = new HashSet<string>();

        // Calls itself for the elements of each nested list and stops at records without lists. An
        // empty nested list passes here, but its element record must then occur in some other
        // reply, or the comparison of seen with the schema at the end fails.
        void Check(JsonNode? node, string record, string where)
        {
            var shape = ContentSchema.Records[record];
            var obj = Assert.IsType<JsonObject>(node);
            Assert.True(shape.Keys.SequenceEqual(obj.Select(kv => kv.Key)), $"{where}: {record} sends {string.Join(",", obj.Select(kv => kv.Key))}");
            seen.Add(record);
            foreach (var (key, element) in shape.Lists)
            {
                foreach (var item in Assert.IsType<JsonArray>(obj[key])) Check(item, element, where + " " + key);
            }
        }

        // Unwraps the reply envelope; the status is asserted first, so an error reply fails as
        // such and not as a shape mismatch.
        async Task<JsonNode?> Data(string path)
        {
            var envelope = JsonNode.Parse(await client.GetStringAsync(server.BaseURL + path))!;
            Assert.Equal("success", envelope["status"]!.GetValue<string>());
            return envelope["data"];
        }

        foreach (var lang in Languages)
        {
            foreach (var endpoint in ContentSchema.ListEndpoints)
            {
                var items = Assert.IsType<JsonArray>(await Data($"{endpoint.Path}?lang_id={lang}"));
                Assert.NotEmpty(items);
                foreach (var item in items) Check(item, endpoint.Record, $"{endpoint.Path} lang {lang}");
            }
            Check(await Data($"master.php?api=share_text&lang_id={lang}"), "ShareWithOther", "share_text lang " + lang);
        }
        // Every record shape of the schema occurs in the content.
        Assert.Equal(ContentSchema.Records.Keys.Order(), seen.Order());
    }
}
