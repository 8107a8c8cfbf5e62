// The bot plays the board and the orders, whose managers still keep static instances, and the window tests start
// game processes of their own: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
