namespace LE;

public sealed partial class LiveryEditor
{
    /// <summary>One listed livery of a car: its file name, livery name and the paths of the ".lvy" file and its icon.</summary>
    public struct LiveryInfo
    {
        /// <summary>File name with its extension.</summary>
        public string LiveryFileName;
        /// <summary>File name without its last four characters.</summary>
        public string LiveryName;
        /// <summary>Full path of the ".lvy" file.</summary>
        public string LiveryPathFile;
        /// <summary>The ".lvy" path without its last four characters, then ".jpg".</summary>
        public string LiveryPathIcon;
    }
}
