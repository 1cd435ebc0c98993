Console.WriteLine("Kobalen content builder");
