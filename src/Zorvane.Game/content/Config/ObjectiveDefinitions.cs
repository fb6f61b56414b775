using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The objective types and definitions a designer made (Config/ObjectiveDefinitions.json). Each definition is
/// registered in the asset catalogue under its <see cref="Definition.key"/>; its type is named by id.</summary>
public sealed class ObjectiveDefinitions : Asset
{
    public List<TypeEntry> types = new();
    public List<Definition> definitions = new();

    public sealed class TypeEntry
    {
        public string id = "";
        public string displayName = "";
    }

    public sealed class Definition
    {
        public string key = "";
        public string id = "";
        public string descriptionKey = "";
        public string type = "";
        public int targetValue = 1;
        public bool saveProgress;
    }
}
