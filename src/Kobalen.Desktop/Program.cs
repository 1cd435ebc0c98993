using Kobalen.Client.Common;

Console.WriteLine("Kobalen");
ConfigStartup.LoadConfiguration();
