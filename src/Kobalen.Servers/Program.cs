Console.WriteLine("Kobalen servers");
