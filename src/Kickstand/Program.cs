Console.WriteLine("Kickstand");
