using Wheelwing.FaultTools;

// Fault and fuzz tools: each runs one check and ends with one summary line (exit 1 when it found a fault).
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(Options.Usage);
    return args.Length == 0 ? 2 : 0;
}
var o = Options.Parse(args[1..], out string? error);
if (o is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
return args[0] switch
{
    "savefuzz" => SaveFuzz.Run(o),
    "promofuzz" => PromoFuzz.Run(o),
    "killsave" => KillSave.Run(o),
    "disk" => DiskCheck.Run(o),
    "datadir" => DataDirCheck.Run(o),
    "datafuzz" => DataFuzz.Run(o),
    "soak" => Soak.Run(o),
    _ => Unknown(args[0]),
};

static int Unknown(string tool)
{
    Console.Error.WriteLine($"There is no tool named '{tool}'.");
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
