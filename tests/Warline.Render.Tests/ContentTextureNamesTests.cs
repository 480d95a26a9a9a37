/*
 * Searches the content folder's JSON files for "texture" values and checks each name against those
 * the two painters list. NamedTextures yields file and name lazily; the test filters out what is
 * painted or exempt and reports the rest.
 */
using System.Text.Json.Nodes;
using Warline.Platform.Hosting;
using Warline.Render.Textures;

namespace Warline.Render.Tests;

public class ContentTextureNamesTests
{
    /// <summary>Every "texture" value in the shipped scenes, templates and materials, with the file it is in.</summary>
    static IEnumerable<(string file, string texture)> NamedTextures()
    {
        var root = ContentLocator.Find();
        foreach (var file in Directory.GetFiles(root, "*.json", SearchOption.AllDirectories))
        {
            // An explicit stack replaces recursion; nulls and plain values popped from it match no
            // case and are dropped.
            var stack = new Stack<JsonNode?>([JsonNode.Parse(File.ReadAllText(file))]);
            while (stack.Count > 0)
            {
                switch (stack.Pop())
                {
                    case JsonObject o:
                        foreach (var (k, v) in o)
                        {
                            // A "texture" that is not a string is pushed like other values, so
                            // names nested inside it are still found.
                            if (k == "texture" && v is JsonValue t && t.TryGetValue<string>(out var name)) yield return (Path.GetRelativePath(root, file), name);
                            else stack.Push(v);
                        }
                        break;
                    case JsonArray a:
                        foreach (var v in a) stack.Push(v);
                        break;
                }
            }
        }
    }

    [Fact]
    public void Every_texture_the_content_names_is_one_the_game_paints()
    {
        var painted = new HashSet<string>(PicturePainter.Names.Concat(SurfacePainter.Names), StringComparer.Ordinal);
        // Empty names and those starting with portrait/ or silhouette/ pass unchecked. A name
        // repeated within one file is reported once, but again for each further file.
        var missing = NamedTextures()
            .Where(n => n.texture.Length > 0 && !painted.Contains(n.texture))
            .Where(n => !n.texture.StartsWith("portrait/", StringComparison.Ordinal) && !n.texture.StartsWith("silhouette/", StringComparison.Ordinal))
            .Select(n => $"{n.file}: '{n.texture}'")
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "textures nothing paints: " + string.Join(", ", missing));
    }
}
