using Framebeat.Tools.Content;

namespace Framebeat.Tools.Commands;

/// <summary>"content icon": draws the game's icon and writes it in every form the window and the releases use.</summary>
internal sealed class ContentIconCommand : ICommand
{
    public string Name => "content icon";

    public string Summary => "draw the game's icon: the window's, the Linux theme's, the Windows .ico and the macOS .icns";

    public string Help =>
        """
        usage: framebeat-tools content icon [--assets DIR] [--icons DIR]

        Draws the game's icon in the title's look (the colours and the name of <assets>/Config/Title.json) with
        ImageMagick at 1024 pixels and writes, scaled from it:
          <assets>/Icon/Framebeat.png                the window's icon, 256 pixels
          <icons>/hicolor/NxN/framebeat.png          the Linux icon theme's sizes, 16 to 512
          <icons>/framebeat.ico                      Windows: 16 to 256 pixels
          <icons>/framebeat.icns                     macOS: 16 to 1024 pixels

          --assets DIR    the resource folder (default: assets)
          --icons DIR     where the release icons go (default: packaging/icons)

        Needs /usr/bin/convert (imagemagick) and the DejaVu Sans Bold font (fonts-dejavu-core).
        """;

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var assets = "assets";
        var icons = Path.Combine("packaging", "icons");
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--assets" when i + 1 < args.Count:
                    assets = args[++i];
                    break;
                case "--icons" when i + 1 < args.Count:
                    icons = args[++i];
                    break;
                default:
                    error.WriteLine($"content icon: unexpected argument '{args[i]}'. See 'framebeat-tools content icon --help'.");
                    return 2;
            }
        }

        foreach (var tool in new[] { Media.Convert, Pictures.TitleFont })
        {
            if (!File.Exists(tool))
            {
                error.WriteLine($"content icon: {tool} is missing (install imagemagick and fonts-dejavu-core).");
                return 1;
            }
        }

        var work = Directory.CreateTempSubdirectory("framebeat-icon-");
        try
        {
            Icon.Write(assets, icons, work.FullName);
            output.WriteLine($"icon written: {Path.Combine(assets, Icon.WindowIcon)} and {icons}");
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or ToolException)
        {
            error.WriteLine($"content icon: {e.Message}");
            return 1;
        }
        finally
        {
            work.Delete(true);
        }
    }
}
