Console.WriteLine("Kobalen benchmarks");
