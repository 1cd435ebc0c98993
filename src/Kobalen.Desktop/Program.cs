Console.WriteLine("Kobalen");
