using Brivolt.Packaging;

// The files a Linux install needs that the build does not make (run by packaging/linux/install.sh):
//   icons DIR                               the game's icon as hicolor PNGs (16 to 512 px) and an SVG under DIR
//   metainfo SOURCE TARGET VERSION DATE     the metainfo with VERSION as its newest release
return args switch
{
    ["icons", var folder] => IconFiles.Write(folder, Console.Out),
    ["metainfo", var source, var target, var version, var date] => Metainfo.Stamp(source, target, version, date, Console.Out),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Brivolt.Packaging icons DIR | metainfo SOURCE TARGET VERSION YYYY-MM-DD");
    return 2;
}
