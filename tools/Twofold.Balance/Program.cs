using Twofold.Balance;

return BalanceChart.Run(args, Console.Out, Console.Error);
