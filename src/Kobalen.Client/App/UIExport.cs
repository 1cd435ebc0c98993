using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>Objects of a UI layout exported for the scripts, set in the scene.</summary>
public sealed class UIExport : Behaviour
{
    public sealed class ExportInfo
    {
        public GameObject? obj;
        public string name = string.Empty;
        public string type = string.Empty;
    }

    public ExportInfo[] exportGameobject = [];
    public string exportPath = string.Empty;
}
